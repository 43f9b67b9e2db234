/*
 * Raises EVENT_ADD_GEM when the base class finishes the flight, passing addScore alone.
 */
namespace Game;

/// <summary>The reward box "BOX_GEM".</summary>
public class KvUIBoxGem : KvUIBox
{
    public const string Template = "BOX_GEM";

    public override string TemplateName => Template;

    protected override void RaiseReward() => JxEventListener.Broadcast(GameEvents.EVENT_ADD_GEM, AmountArgs());
}

/*
 * Broadcasts EVENT_ADD_STRONG with addScore once the box's depth is no longer above 0.
 */
namespace Game;

/// <summary>The reward box "BOX_STRONG".</summary>
public class KvUIBoxStrong : KvUIBox
{
    public const string Template = "BOX_STRONG";

    public override string TemplateName => Template;

    protected override void RaiseReward() => JxEventListener.Broadcast(GameEvents.EVENT_ADD_STRONG, AmountArgs());
}

/*
 * Sends EVENT_ADD_PARTS from OnCompleteFly, just before the box returns to the pool.
 */
namespace Game;

/// <summary>The reward box "BOX_PARTS".</summary>
public class KvUIBoxParts : KvUIBox
{
    public const string Template = "BOX_PARTS";

    public override string TemplateName => Template;

    protected override void RaiseReward() => JxEventListener.Broadcast(GameEvents.EVENT_ADD_PARTS, AmountArgs());
}

/*
 * Raises EVENT_ADD_GOLD on arrival with three arguments: the amount, isBigPoint and needGoldPlus.
 */
namespace Game;

/// <summary>The reward box "BOX_GOLD".</summary>
public class KvUIBoxGold : KvUIBox
{
    public const string Template = "BOX_GOLD";

    public override string TemplateName => Template;

    protected override void RaiseReward() => JxEventListener.Broadcast(GameEvents.EVENT_ADD_GOLD, GoldArgs());
}

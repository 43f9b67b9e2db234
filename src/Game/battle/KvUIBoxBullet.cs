/*
 * Announces the box's arrival as EVENT_ADD_BULLET, with addScore as the single argument from
 * AmountArgs.
 */
namespace Game;

/// <summary>The reward box "BOX_BULLET".</summary>
public class KvUIBoxBullet : KvUIBox
{
    public const string Template = "BOX_BULLET";

    public override string TemplateName => Template;

    protected override void RaiseReward() => JxEventListener.Broadcast(GameEvents.EVENT_ADD_BULLET, AmountArgs());
}

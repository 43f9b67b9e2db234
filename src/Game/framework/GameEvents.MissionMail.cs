/*
 * Holds event names for the daily missions, the mail and the lobby marks as compile-time strings,
 * each equal to its own identifier through nameof. Sender and handler share nothing but that text,
 * so renaming a constant renames the event, and the handler methods have to follow.
 */
namespace Game;

/// <summary>The events of the daily missions, the mail inbox and the lobby marks they light.</summary>
public static partial class GameEvents
{
    public const string EVENT_ADD_GEM_BY_MISSION = nameof(EVENT_ADD_GEM_BY_MISSION);
    public const string EVENT_COUPON_AMOUNT_CHANGED = nameof(EVENT_COUPON_AMOUNT_CHANGED);
    public const string EVENT_DAILY_MISSION_AD_WATCHED = nameof(EVENT_DAILY_MISSION_AD_WATCHED);
    public const string EVENT_DAILY_MISSION_COMPLETE = nameof(EVENT_DAILY_MISSION_COMPLETE);
    public const string EVENT_DAILY_MISSION_STAGE_CLEAR = nameof(EVENT_DAILY_MISSION_STAGE_CLEAR);
    public const string EVENT_DAILY_MISSION_STAGE_CONTINUE = nameof(EVENT_DAILY_MISSION_STAGE_CONTINUE);
    /// <summary>
    /// EVENT stands twice in the string too, so the handler method is EVENT_EVENT_CLOSE, not
    /// EVENT_CLOSE.
    /// </summary>
    public const string EVENT_EVENT_CLOSE = nameof(EVENT_EVENT_CLOSE);
    public const string EVENT_EVENT_OPEN = nameof(EVENT_EVENT_OPEN);
    public const string EVENT_PRINCESS_SKILL = nameof(EVENT_PRINCESS_SKILL);
    public const string EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION = nameof(EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION);
    public const string EVENT_UI_ACTIVATE_NEWMARK_MAIL = nameof(EVENT_UI_ACTIVATE_NEWMARK_MAIL);
    public const string EVENT_UI_SHOW_NOTI_WITH_ARGS = nameof(EVENT_UI_SHOW_NOTI_WITH_ARGS);
}

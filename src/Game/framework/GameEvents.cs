/*
 * Gives senders and listeners one shared spelling for event names. Each constant is a compile-time
 * string equal to its own identifier, as nameof yields the bare name without the class:
 * GameEvents.EVENT_AD_DONE is "EVENT_AD_DONE". The class has no state and raises nothing itself;
 * an event goes out under the string, and the method of that name on a listener handles it. A
 * handler method with another name still compiles, so a rename here has to be carried over to the
 * handlers by hand.
 */
namespace Game;

/// <summary>
/// The names of the events raised in one place and handled in another (a handler is a method of the same
/// name on a listener): written once here, so a misspelt name fails the build instead of reaching no handler.
/// </summary>
public static class GameEvents
{
    /// <summary>
    /// A const is copied into the code that uses it when that code is compiled, so an assembly
    /// built apart from this one keeps the old string until it is rebuilt.
    /// </summary>
    public const string EVENT_AD_DONE = nameof(EVENT_AD_DONE);
    public const string EVENT_ADD_BULLET = nameof(EVENT_ADD_BULLET);
    public const string EVENT_ADD_EXP = nameof(EVENT_ADD_EXP);
    /// <summary>
    /// The constant says nothing of the event's argument: sender and handler have to agree on its
    /// type and meaning themselves, as the compiler checks only the name.
    /// </summary>
    public const string EVENT_ADD_GEM = nameof(EVENT_ADD_GEM);
    public const string EVENT_ADD_GOLD = nameof(EVENT_ADD_GOLD);
    public const string EVENT_ADD_PARTS = nameof(EVENT_ADD_PARTS);
    public const string EVENT_ADD_STRONG = nameof(EVENT_ADD_STRONG);
    public const string EVENT_ANOTHER_DAY_BEGUN = nameof(EVENT_ANOTHER_DAY_BEGUN);
    public const string EVENT_APPLY_FOOTHOLD_MATERIAL = nameof(EVENT_APPLY_FOOTHOLD_MATERIAL);
    public const string EVENT_APPLY_FOOTHOLD_TEXTURE = nameof(EVENT_APPLY_FOOTHOLD_TEXTURE);
    public const string EVENT_ATTACK_STATE_END = nameof(EVENT_ATTACK_STATE_END);
    public const string EVENT_BACKUP_LOAD = nameof(EVENT_BACKUP_LOAD);
    public const string EVENT_BACKUP_SAVE = nameof(EVENT_BACKUP_SAVE);
    public const string EVENT_CLONE_KNIGHT = nameof(EVENT_CLONE_KNIGHT);
    public const string EVENT_DAMAGE_ALL_REGION = nameof(EVENT_DAMAGE_ALL_REGION);
    public const string EVENT_DAMAGE_BY_BOMB = nameof(EVENT_DAMAGE_BY_BOMB);
    public const string EVENT_DEACTIVE_APP = nameof(EVENT_DEACTIVE_APP);
    public const string EVENT_DISPLAY_RECALL_TIP = nameof(EVENT_DISPLAY_RECALL_TIP);
    public const string EVENT_ENABLE_RT_SHADOW = nameof(EVENT_ENABLE_RT_SHADOW);
    public const string EVENT_ENTER_INGAME = nameof(EVENT_ENTER_INGAME);
    public const string EVENT_FXGUI_PLAY = nameof(EVENT_FXGUI_PLAY);
    public const string EVENT_FXGUI_STOP = nameof(EVENT_FXGUI_STOP);
    public const string EVENT_FX_SOUND_PAUSE = nameof(EVENT_FX_SOUND_PAUSE);
    public const string EVENT_GOTO_IDLE = nameof(EVENT_GOTO_IDLE);
    public const string EVENT_GO_BACK_TO_TITLE = nameof(EVENT_GO_BACK_TO_TITLE);
    public const string EVENT_GRAPHIC_OPTION_CHANGED = nameof(EVENT_GRAPHIC_OPTION_CHANGED);
    public const string EVENT_KILL_ENEMY = nameof(EVENT_KILL_ENEMY);
    /// <summary>
    /// A name of its own, not a variant of EVENT_KILL_ENEMY: a listener that has only a method
    /// called EVENT_KILL_ENEMY has no method of this name.
    /// </summary>
    public const string EVENT_KILL_ENEMY_BOSS = nameof(EVENT_KILL_ENEMY_BOSS);
    public const string EVENT_LOADING_PROGRESS = nameof(EVENT_LOADING_PROGRESS);
    public const string EVENT_MONSTER_APPROACH_WARNING = nameof(EVENT_MONSTER_APPROACH_WARNING);
    public const string EVENT_NET_MANAGER_CHANGE_STATE = nameof(EVENT_NET_MANAGER_CHANGE_STATE);
    /// <summary>
    /// Begins with the whole of EVENT_NET_MANAGER_CHANGE_STATE, so names have to be compared in
    /// full; a test by prefix would take this event for the shorter one.
    /// </summary>
    public const string EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT = nameof(EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT);
    public const string EVENT_NET_RECEIVE_ATTENDANCE_DAILY_REWARD = nameof(EVENT_NET_RECEIVE_ATTENDANCE_DAILY_REWARD);
    /// <summary>
    /// The three daily mission names differ only in their last word and are all plain strings, so
    /// the compiler cannot tell when one is passed in place of another.
    /// </summary>
    public const string EVENT_NET_RECEIVE_DAILY_MISSION_PROGRESS = nameof(EVENT_NET_RECEIVE_DAILY_MISSION_PROGRESS);
    public const string EVENT_NET_RECEIVE_DAILY_MISSION_REWARD = nameof(EVENT_NET_RECEIVE_DAILY_MISSION_REWARD);
    public const string EVENT_NET_RECEIVE_DAILY_MISSION_STATUS = nameof(EVENT_NET_RECEIVE_DAILY_MISSION_STATUS);
    public const string EVENT_NET_RECEIVE_FACEBOOK_FRIENDS = nameof(EVENT_NET_RECEIVE_FACEBOOK_FRIENDS);
    public const string EVENT_NET_RECEIVE_GET_SOCIAL_BORROW = nameof(EVENT_NET_RECEIVE_GET_SOCIAL_BORROW);
    public const string EVENT_NET_RECEIVE_INBOX_ITEM = nameof(EVENT_NET_RECEIVE_INBOX_ITEM);
    public const string EVENT_NET_RECEIVE_INBOX_LIST = nameof(EVENT_NET_RECEIVE_INBOX_LIST);
    public const string EVENT_NET_RECEIVE_RANDOM_FRIENDS = nameof(EVENT_NET_RECEIVE_RANDOM_FRIENDS);
    public const string EVENT_NET_RECEIVE_SET_SOCIAL_BORROW = nameof(EVENT_NET_RECEIVE_SET_SOCIAL_BORROW);
    public const string EVENT_NET_RECEIVE_TIME_BOX_INFO = nameof(EVENT_NET_RECEIVE_TIME_BOX_INFO);
    public const string EVENT_NET_RECEIVE_TIME_BOX_REWARD = nameof(EVENT_NET_RECEIVE_TIME_BOX_REWARD);
    /// <summary>
    /// Stands after the TIME_BOX names, out of alphabetical order; position has no effect, since
    /// the value comes from the identifier alone.
    /// </summary>
    public const string EVENT_NET_RECEIVE_SET_PORTRAIT = nameof(EVENT_NET_RECEIVE_SET_PORTRAIT);
    public const string EVENT_NEXT_STAGE = nameof(EVENT_NEXT_STAGE);
    public const string EVENT_NEXT_WAVE = nameof(EVENT_NEXT_WAVE);
    public const string EVENT_NOTI_ALARM = nameof(EVENT_NOTI_ALARM);
    public const string EVENT_PAUSE_SOUND_BGM = nameof(EVENT_PAUSE_SOUND_BGM);
    public const string EVENT_PLAYER_FIRED = nameof(EVENT_PLAYER_FIRED);
    public const string EVENT_PLAYER_STATE = nameof(EVENT_PLAYER_STATE);
    public const string EVENT_PLAY_SOUND_BGM = nameof(EVENT_PLAY_SOUND_BGM);
    public const string EVENT_PLAY_SOUND_FX = nameof(EVENT_PLAY_SOUND_FX);
    public const string EVENT_READ_TABLE = nameof(EVENT_READ_TABLE);
    public const string EVENT_REFRESH_STAGE_NAVIGATION_INFO = nameof(EVENT_REFRESH_STAGE_NAVIGATION_INFO);
    public const string EVENT_REFRESH_UI = nameof(EVENT_REFRESH_UI);
    public const string EVENT_REMOVE_ENEMY = nameof(EVENT_REMOVE_ENEMY);
    public const string EVENT_REMOVE_FROM_TILE_BUFFER = nameof(EVENT_REMOVE_FROM_TILE_BUFFER);
    public const string EVENT_RESUME_SOUND_BGM = nameof(EVENT_RESUME_SOUND_BGM);
    public const string EVENT_SET_DAMAGE = nameof(EVENT_SET_DAMAGE);
    public const string EVENT_SPAWN_KNIGHT_IN_FIELD = nameof(EVENT_SPAWN_KNIGHT_IN_FIELD);
    public const string EVENT_STOP_SOUND_BGM = nameof(EVENT_STOP_SOUND_BGM);
    public const string EVENT_TUTORIAL_START = nameof(EVENT_TUTORIAL_START);
    public const string EVENT_UI_CLOSE_PROCEEDING_POPUP = nameof(EVENT_UI_CLOSE_PROCEEDING_POPUP);
    public const string EVENT_UI_EXIT = nameof(EVENT_UI_EXIT);
    public const string EVENT_UI_KNIGHT_ANIMATION = nameof(EVENT_UI_KNIGHT_ANIMATION);
    public const string EVENT_UI_MSG_BOSS_ALERT = nameof(EVENT_UI_MSG_BOSS_ALERT);
    public const string EVENT_UI_MSG_GOOD = nameof(EVENT_UI_MSG_GOOD);
    public const string EVENT_UI_MSG_NICE = nameof(EVENT_UI_MSG_NICE);
    public const string EVENT_UI_OPEN_COMMON_POPUP = nameof(EVENT_UI_OPEN_COMMON_POPUP);
    /// <summary>
    /// Opening and closing the proceeding popup are two separate names, and nothing here ties this
    /// one to EVENT_UI_CLOSE_PROCEEDING_POPUP.
    /// </summary>
    public const string EVENT_UI_OPEN_PROCEEDING_POPUP = nameof(EVENT_UI_OPEN_PROCEEDING_POPUP);
    public const string EVENT_UI_SET_MOBMOVE_TIMER = nameof(EVENT_UI_SET_MOBMOVE_TIMER);
    public const string EVENT_UI_SHOW_MSG_LIST = nameof(EVENT_UI_SHOW_MSG_LIST);
    public const string EVENT_UNIT_GROUNDED = nameof(EVENT_UNIT_GROUNDED);
    public const string EVENT_UNIT_RETREAT = nameof(EVENT_UNIT_RETREAT);
    public const string EVENT_UNIT_SPEEDUP = nameof(EVENT_UNIT_SPEEDUP);
    public const string EVENT_UPDATE_APP = nameof(EVENT_UPDATE_APP);
    /// <summary>
    /// The one name here without the EVENT_ prefix, so a search by that prefix passes over it. It
    /// has the ON_CLICK_ form of the button handlers that GameScenes binds by name.
    /// </summary>
    public const string ON_CLICK_NETWORK_CONNECTION_OK = nameof(ON_CLICK_NETWORK_CONNECTION_OK);
}

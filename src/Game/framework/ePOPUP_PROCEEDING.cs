/*
 * Tells busy popups apart by the request they cover, such as a login, a reward claim or a web
 * view, with values running from 0 to 16.
 */
namespace Game;

/// <summary>The cases that can each show one busy popup.</summary>
public enum ePOPUP_PROCEEDING
{
    GPR_CHECKING = 0,
    REWARD_ATTEND_DAILY = 1,
    GET_TREASURE = 2,
    GET_REWARD_TREASURE = 3,
    GET_DAILY_MISSION_STATUS = 4,
    GET_DAILY_MISSION_REWARD = 5,
    GET_BUFF = 6,
    GET_SEASON = 7,
    GET_SEASON_RANKS = 8,
    WEB_VIEW = 9,
    GET_INBOX_LIST = 10,
    GET_INBOX_ITEM = 11,
    GET_RANDOM_FRIEND_LIST = 12,
    GET_SOCIAL_BORROW = 13,
    SET_SOCIAL_BORROW = 14,
    UPDATE_PORTRAIT = 15,
    PLATFORM_LOGIN = 16,
}

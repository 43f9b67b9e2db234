namespace RwSocket;

/// <summary>The sign-in platform; on the wire and in the preferences it is the decimal text of its value.</summary>
public enum ePLATFORM_TYPE
{
    KAKAO = 1,
    NAVER = 2,
    TWITTER = 3,
    FACEBOOK = 4,
    GUEST = 5,
    APPLE = 6,
    GOOGLEPLAY = 7,
    UNKNOWN = 99,
}

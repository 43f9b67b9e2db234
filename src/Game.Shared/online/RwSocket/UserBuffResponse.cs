namespace RwSocket;

/// <summary>Answer of the buff read and update (no success flag).</summary>
public class UserBuffResponse
{
    public UserBuff? buff;
}

namespace RwSocket;

/// <summary>The player's progress, as read, uploaded and answered.</summary>
public class UserPlayer
{
    public bool success;

    /// <summary>True when the server holds progress for the account; an upload sends false.</summary>
    public bool signed;
    public int portrait;
    public int level;
    public ulong exp;

    /// <summary>The player's grade.</summary>
    public int tuts;
    public ulong gold;
    public ulong gem;
    public ulong parts;
    public ulong bullet;
    public int wave;
    public int level1;
    public int level2;
    public int level3;
    public int level4;
    public int level5;
}

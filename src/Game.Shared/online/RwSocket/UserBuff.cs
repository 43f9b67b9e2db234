namespace RwSocket;

/// <summary>The ad buff's state; only buff1 is read.</summary>
public class UserBuff
{
    public uint buff1;
    public uint buff2;
    public uint buff3;
    public uint buff4;
}

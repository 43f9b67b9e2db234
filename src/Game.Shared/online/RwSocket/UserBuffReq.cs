namespace RwSocket;

/// <summary>Body of the buff update: the seconds to add in buff1.</summary>
public class UserBuffReq
{
    /// <summary>The seconds to add; the others stay 0.</summary>
    public uint buff1;
    public uint buff2;
    public uint buff3;
    public uint buff4;
}

namespace RwSocket;

/// <summary>Body of a season score report.</summary>
public class UserSeasonReq
{
    public uint score;
}

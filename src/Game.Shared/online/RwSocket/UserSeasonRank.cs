namespace RwSocket;

/// <summary>One row of a season group's ranking.</summary>
public class UserSeasonRank
{
    public uint account_idx;
    public uint season_idx;
    public uint group_idx;
    public string? name;
    public uint score;
}

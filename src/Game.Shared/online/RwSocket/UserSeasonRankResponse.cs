namespace RwSocket;

/// <summary>A season group's ranking in ranking order (no success flag).</summary>
public class UserSeasonRankResponse
{
    public List<UserSeasonRank>? ranks;
}

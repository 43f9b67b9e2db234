namespace RwSocket;

/// <summary>The current season, the player's group and best score.</summary>
public class UserSeason
{
    public uint season_idx;
    public uint group_idx;
    public uint score;
}

namespace RwSocket;

/// <summary>Answer of the season read and score report.</summary>
public class UserSeasonResponse
{
    public bool success;
    public UserSeason? season;
}

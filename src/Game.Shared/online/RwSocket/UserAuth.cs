namespace RwSocket;

/// <summary>The login answer: the server token and the player's account.</summary>
public class UserAuth
{
    public bool success;

    /// <summary>The server's text for a refused login.</summary>
    public string? message;

    /// <summary>The bearer of every later request; held in memory only and never logged.</summary>
    public string? token;
    public UserAccount? account;
}

namespace RwSocket;

/// <summary>Body of an account link: the platform to link and its sign-in credential.</summary>
public class UserToken
{
    public string? platform_type;

    /// <summary>The platform's sign-in credential; never logged.</summary>
    public string? token;
}

namespace RwSocket;

public partial class Auth
{
    /// <summary>The account's recorded grants whose goods confirmation never arrived.</summary>
    public Task<UserGrantListResponse?> GetOpenGrants() => Request<UserGrantListResponse>("GET", "/grants");
}

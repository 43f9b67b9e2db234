namespace GameServer.Http;

/// <summary>A request as the handlers see it: the body read whole (it is small and bounded) and the bearer.</summary>
internal sealed class ServerRequest(HttpContext http, byte[] body)
{
    public HttpContext Http { get; } = http;

    public byte[] Body { get; } = body;

    /// <summary>The Authorization header's bearer credential, or null.</summary>
    public string? Bearer
    {
        get
        {
            var header = Http.Request.Headers.Authorization.ToString();
            const string scheme = "Bearer ";
            return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) && header.Length > scheme.Length
                ? header[scheme.Length..].Trim()
                : null;
        }
    }

    /// <summary>A query value, or empty text.</summary>
    public string Query(string key) => Http.Request.Query[key].ToString();

    public string? Route(string key) => Http.Request.RouteValues[key]?.ToString();
}

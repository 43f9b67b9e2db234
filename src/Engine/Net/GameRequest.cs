namespace Engine.Net;

/// <summary>One request to a game server: a method, a path with its query under the server's address, and what it carries.</summary>
/// <param name="PathAndQuery">Relative to the base address; one that would leave its host is not sent.</param>
public sealed record GameRequest(HttpMethod Method, string PathAndQuery)
{
    /// <summary>The JSON body, sent as "application/json"; none sends no body and no Content-Type.</summary>
    public byte[]? Body { get; init; }

    /// <summary>The credential of the Authorization header; none or empty sends no such header.</summary>
    public string? Bearer { get; init; }

    /// <summary>Further headers, sent when their value is not empty.</summary>
    public IReadOnlyList<KeyValuePair<string, string?>> Headers { get; init; } = [];
}

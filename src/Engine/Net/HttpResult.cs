using System.Net;

namespace Engine.Net;

/// <summary>What one request gave: a status and a body, or the reason there is none.</summary>
public sealed record HttpResult(HttpStatusCode? Status, string Body, string? Error)
{
    /// <summary>A transport answer with a status below 400.</summary>
    public bool IsSuccess => Error is null && Status is { } s && (int)s < 400;

    /// <summary>The request timed out.</summary>
    public bool TimedOut { get; init; }

    public static HttpResult Failure(string error, bool timedOut = false) => new(null, "", error) { TimedOut = timedOut };
}

/*
 * Tests the game's HTTP client over real TLS against a small loopback server. The server's table
 * maps each path to a status, a body, a redirect target and a delay, and Client builds a client
 * that pins that server's key unless told otherwise. Besides the client's result, the tests read
 * the server's request count and last authorization header, which show what really arrived.
 */
using Engine.Net;
using Tests.Shared;

namespace Engine.Tests.Net;

[Tier(TestTier.Host)]
public sealed class GameHttpClientTests : IDisposable
{
    private readonly TinyHttpsServer server = new(path => path switch
    {
        "/ok" => (200, "{\"value\":3}", null, 0),
        "/moved" => (302, "", "https://127.0.0.1:1/elsewhere", 0),
        "/slow" => (200, "{}", null, 3000),
        "/bad" => (500, "{\"error\":1}", null, 0),
        _ => (404, "", null, 0),
    });

    // Generous: a TLS handshake on a loaded machine can take seconds; only the time-out test sets a short one.
    private GameHttpClient Client(string? pin = null, int timeoutMs = 60_000) =>
        new(server.BaseAddress, pin ?? PinnedKey.Of(server.Certificate), TimeSpan.FromMilliseconds(timeoutMs));

    [Fact]
    public async Task ThePinnedKeyIsAcceptedAndTheBearerSent()
    {
        using var client = Client();
        // The path has no leading slash and is resolved against the base address, so it reaches
        // the server as /ok.
        var result = await client.SendAsync(HttpMethod.Post, "ok", "{\"a\":1}", bearer: "server-token");
        Assert.True(result.IsSuccess, result.Error);
        Assert.Equal("{\"value\":3}", result.Body);
        Assert.Equal("Bearer server-token", server.LastAuthorization);
    }

    [Fact]
    public async Task AnotherKeyIsRefusedBeforeAnyRequestIsRead()
    {
        using var client = Client(pin: Convert.ToHexString(new byte[32]));
        var result = await client.SendAsync(HttpMethod.Get, "ok");
        Assert.False(result.IsSuccess);
        Assert.Contains("pinned key", result.Error, StringComparison.Ordinal);
        // The server counts a request only after the handshake and the headers, so 0 means the
        // client broke off before sending any.
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void APlainHttpAddressIsRefused()
    {
        // The constructor itself throws, so no client for a plain address ever exists.
        Assert.Throws<ArgumentException>(() => new GameHttpClient(new Uri("http://127.0.0.1:1/"), "00", TimeSpan.FromSeconds(1)));
    }

    /// <summary>
    /// Each of these would replace the base address when resolved: a different scheme and port, a
    /// different host, and a leading double slash, which keeps the scheme but names a new host.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/ok")]
    [InlineData("https://example.invalid/ok")]
    [InlineData("//example.invalid/ok")]
    public async Task APathThatLeavesTheServerIsNotSent(string path)
    {
        using var client = Client();
        // The token is passed so that the check below can show it isn't repeated in the error
        // text.
        var result = await client.SendAsync(HttpMethod.Get, path, bearer: "server-token");
        Assert.False(result.IsSuccess);
        Assert.Contains("leaves the game server", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("server-token", result.Error, StringComparison.Ordinal);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public async Task RedirectsAreNotFollowed()
    {
        using var client = Client();
        var result = await client.SendAsync(HttpMethod.Get, "moved");
        Assert.False(result.IsSuccess);
        // The 302 comes back to the caller as it is, and the count of 1 shows there was no second
        // request to this server.
        Assert.Equal(System.Net.HttpStatusCode.Found, result.Status);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task ATimeOutIsReportedAsAFailure()
    {
        // The server waits 3000 ms before answering, far beyond this limit, so the outcome doesn't
        // depend on the machine's speed.
        using var client = Client(timeoutMs: 200);
        var result = await client.SendAsync(HttpMethod.Get, "slow");
        Assert.False(result.IsSuccess);
        Assert.True(result.TimedOut);
    }

    [Fact]
    public async Task AnErrorStatusIsAFailureWithItsBody()
    {
        using var client = Client();
        var result = await client.SendAsync(HttpMethod.Get, "bad");
        Assert.False(result.IsSuccess);
        // The body is kept on a failure, so callers can read the server's own error.
        Assert.Equal("{\"error\":1}", result.Body);
    }

    public void Dispose() => server.Dispose();
}

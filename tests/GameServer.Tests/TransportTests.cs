/*
 * Covers what surrounds the endpoints: the server's key, request bodies, token checks, logging and
 * unexpected errors. Most tests talk to a `ServerKit` started for the case, through the game's
 * client or through `kit.Client`, which exposes the raw status and text of a reply. The last test
 * needs no server traffic and calls `RequestPipeline` on an in-memory HTTP context. Several
 * replies are compared as exact text, so a change to the JSON field order or wording breaks them.
 */
using System.Net;
using GameServer.Faults;
using GameServer.Http;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

[Tier(TestTier.Host)]
public sealed class TransportTests : IAsyncLifetime
{
    private ServerKit kit = null!;

    public async Task InitializeAsync() => kit = await ServerKit.StartAsync();

    public async Task DisposeAsync() => await kit.DisposeAsync();

    [Fact]
    public async Task The_key_is_rsa_2048_kept_for_the_owner_only_and_the_same_after_a_restart()
    {
        var key = kit.Host.PublicKey;
        // An RSA-2048 public key in PKCS#1 form with exponent 65537 takes 270 bytes: 4 for the
        // outer header, 261 for the modulus and 5 for the exponent. Two hex digits per byte make
        // 540.
        Assert.Equal(540, key.Length);
        Assert.Matches("^[0-9A-F]+$", key);
        // Unix file modes cannot be read on Windows. Elsewhere the comparison is exact, so any
        // group or other permission fails it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(kit.Folder, ServerCertificate.FileName)));
        }

        // The old key was copied to `key` above; `kit.Host` is read again afterwards to get the
        // restarted host's key.
        await kit.RestartAsync();
        Assert.Equal(key, kit.Host.PublicKey);
    }

    [Fact]
    public async Task A_game_client_pinned_on_another_key_sends_nothing()
    {
        using var rsa = System.Security.Cryptography.RSA.Create(2048);
        using var stranger = kit.GameClient(Convert.ToHexString(rsa.ExportRSAPublicKey()));
        var e = await Assert.ThrowsAsync<ServerRequestException>(() => stranger.SignInAsync("5", Guid.NewGuid().ToString()));
        Assert.Equal(ServerRequestFailure.Connection, e.Failure);
        Assert.False(stranger.bLogin);
        // The failure on the client alone would not show whether the request arrived; the missing
        // `/auth` log line covers the server's side.
        Assert.DoesNotContain(kit.Log.Lines, l => l.Contains("/auth", StringComparison.Ordinal));
    }

    /// <summary>
    /// The array, the number and `null` are valid JSON but not an object, and the wrong-type row is
    /// an object whose field cannot be read as text, so parsing alone is not enough to pass.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "cut short", TestClient.Utf8("{\"platform_type\":\"5\"") },
        { "an array", TestClient.Utf8("[]") },
        { "a number", TestClient.Utf8("5") },
        { "null", TestClient.Utf8("null") },
        { "no body", [] },
        { "a field of the wrong type", TestClient.Utf8("{\"platform_type\":5}") },
        { "not UTF-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_body_that_is_not_json_of_the_record_gets_a_json_400(string what, byte[] body)
    {
        var reply = await kit.Client.PostAsync<UserAuth>("/auth", body, Guid.NewGuid().ToString());
        Assert.True(reply.Status == HttpStatusCode.BadRequest, what);
        Assert.StartsWith("{\"success\":false,\"message\":", reply.Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_body_over_64_kilobytes_gets_413()
    {
        var token = await kit.SignInAsync("5", Guid.NewGuid().ToString());
        // The padding alone is 65 * 1024 = 66,560 bytes, above 64 * 1024 = 65,536. The valid token
        // obtained first leaves the size as the reason for refusal.
        var big = TestClient.Utf8("{\"portrait\":0,\"pad\":\"" + new string('x', 65 * 1024) + "\"}");
        var reply = await kit.Client.PostAsync<Result>("/player/portrait", big, token);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Status);
        Assert.Contains("\"success\":false", reply.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("GET", "/player")]
    [InlineData("POST", "/player")]
    [InlineData("POST", "/player/portrait")]
    [InlineData("GET", "/inven")]
    [InlineData("POST", "/inven")]
    [InlineData("GET", "/regist/user?platform_type=5&token=x")]
    [InlineData("POST", "/regist")]
    public async Task Every_signed_in_endpoint_refuses_an_unknown_token_and_stops_a_superseded_one(string method, string path)
    {
        var guest = Guid.NewGuid().ToString();
        var old = await kit.SignInAsync("5", guest);
        // Signing in again as the same guest turns `old` into a superseded token; the new token is
        // not needed.
        await kit.SignInAsync("5", guest);
        var body = method == "POST" ? TestClient.Utf8("{}") : null;

        var superseded = await kit.Client.SendAsync<Result>(new HttpMethod(method), path, body, old);
        var unknown = await kit.Client.SendAsync<Result>(new HttpMethod(method), path, body, "not-a-token");
        var none = await kit.Client.SendAsync<Result>(new HttpMethod(method), path, body, null);

        Assert.Equal(HttpStatusCode.Unauthorized, superseded.Status);
        // The two 401 replies differ in their body: a superseded token gets `status` 2 and no
        // message, an unknown one gets a message and no status. For a missing token only the
        // status code is checked.
        Assert.Equal("""{"success":false,"status":2}""", superseded.Text);
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.Status);
        Assert.Equal("""{"success":false,"message":"not signed in"}""", unknown.Text);
        Assert.Equal(HttpStatusCode.Unauthorized, none.Status);
    }

    [Fact]
    public async Task No_secret_reaches_the_log_of_a_whole_sign_in_and_upload()
    {
        var guestId = Guid.NewGuid().ToString();
        var playGames = ServerKit.PlatformToken("playgames", "pg-secretive");
        using var game = await kit.SignedInAsync("5", guestId);
        var token = game.Token;
        await game.GetAsync<UserRegistInfo>("/regist/user", GameClientCalls.Query(("platform_type", "7"), ("token", playGames)));
        await game.PostAsync<Result>("/regist", new UserToken { platform_type = "7", token = playGames });
        await game.GetAsync<UserPlayer>("/player");
        await game.PostAsync<UserPlayer>("/player", ServerKit.NewPlayer());
        await game.PostAsync<UserInven>("/inven", new UserInven { items = [] });
        await game.GetAsync<UserInven>("/inven");
        await game.PostAsync<UserPlayer>("/player/portrait", new UserPortraitAction { portrait = 0 });
        // The guest linked this Play Games id above, so this sign-in reaches the same account and
        // replaces the guest's token. That is why the next call by `game` must throw.
        using var other = await kit.SignedInAsync("7", playGames);
        var again = other.Token;
        await Assert.ThrowsAsync<ServerRequestException>(() => game.GetAsync<UserPlayer>("/player"));
        await Assert.ThrowsAsync<ServerRequestException>(() => game.Login(TestClient.Utf8("{oops"), guestId));

        // The last request's line is written after its answer left; stopping the host then waits for any request still in flight.
        await kit.Log.WaitForLineAsync(l => l.Contains("POST /auth 400", StringComparison.Ordinal));
        await kit.Host.StopAsync();
        var log = kit.Log.All;
        // These two lines prove that requests were logged at all; with an empty log the checks
        // below would pass without meaning anything.
        Assert.Contains("GET /regist/user 200", log, StringComparison.Ordinal);
        Assert.Contains("POST /auth 400", log, StringComparison.Ordinal);
        // Besides the ids and tokens themselves, the query parameter names must be absent, which
        // shows that query strings are left out. Ignoring case also catches a value logged in
        // other casing.
        foreach (var secret in new[] { guestId, playGames, token, again, "token=", "platform_type=" })
        {
            Assert.DoesNotContain(secret, log, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public async Task An_unexpected_error_is_a_json_500_without_a_stack_trace()
    {
        var pipe = new RequestPipeline(new FailureInjection(), 1024, NullLogger.Instance, () => { });
        var http = new DefaultHttpContext();
        http.Request.Method = "GET";
        http.Request.Path = "/player";
        // A `DefaultHttpContext` discards what is written to its response, so a memory stream is
        // put in place to read the body back.
        http.Response.Body = new MemoryStream();

        // The handler's message imitates a source location. Awaiting the wrapped call must not
        // throw, and the exact body below leaves no room for that text.
        await pipe.Wrap(_ => throw new InvalidOperationException("the store broke at SqliteGameStore.cs:line 12"))(http);

        http.Response.Body.Position = 0;
        var text = await new StreamReader(http.Response.Body).ReadToEndAsync();
        Assert.Equal(500, http.Response.StatusCode);
        Assert.Equal("application/json", http.Response.ContentType);
        Assert.Equal("""{"success":false,"message":"internal error"}""", text);
    }
}

/*
 * Drives the dev/control endpoints over plain HTTP and checks both the status code and the effect
 * on the running host. One test starts the server with default options, where no key exists and
 * the route answers 404. The other turns Development on, reads the key from the host and sends
 * board and fault requests in sequence, so each step starts from the state the previous one left.
 * Requests go through SendAsync, which lets a test send a wrong key or none.
 */
using System.Net;
using System.Text;
using GameServer.Board;
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

[Tier(TestTier.Host)]
public sealed class DevControlTests
{
    /// <summary>
    /// A null key leaves the header out altogether, which is a different case from a wrong key, and
    /// a null json sends no body, as the DELETE needs.
    /// </summary>
    private static async Task<HttpStatusCode> SendAsync(ServerKit kit, HttpMethod method, string path, string? json, string? key)
    {
        using var request = new HttpRequestMessage(method, path);
        if (key is not null)
        {
            request.Headers.Add("X-Dev-Key", key);
        }

        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }

        using var response = await kit.Client.Http.SendAsync(request);
        return response.StatusCode;
    }

    [Fact]
    public async Task The_control_is_not_routed_outside_development_mode()
    {
        await using var kit = await ServerKit.StartAsync();
        Assert.Null(kit.Host.DevKey);
        Assert.Equal(HttpStatusCode.NotFound, await SendAsync(kit, HttpMethod.Post, "dev/control/board", """{"status":"update"}""", "anything"));
        Assert.Equal(BoardStatus.Normal, kit.Host.Board.Current.Status);
    }

    [Fact]
    public async Task With_its_key_the_control_switches_the_board_and_injects_failures()
    {
        await using var kit = await ServerKit.StartAsync(o => o.Development = true);
        var key = kit.Host.DevKey!;

        Assert.Equal(HttpStatusCode.Forbidden, await SendAsync(kit, HttpMethod.Post, "dev/control/board", """{"status":"update"}""", "wrong"));
        Assert.Equal(HttpStatusCode.Forbidden, await SendAsync(kit, HttpMethod.Post, "dev/control/board", """{"status":"update"}""", null));
        // Neither 403 above may have touched the board, so it still shows its starting status.
        Assert.Equal(BoardStatus.Normal, kit.Host.Board.Current.Status);

        Assert.Equal(HttpStatusCode.OK, await SendAsync(kit, HttpMethod.Post, "dev/control/board", """{"status":"maintenance","start":"2026-12-28 04:00:00","end":"2026-12-28 05:00:00"}""", key));
        Assert.Equal(new BoardState(BoardStatus.Maintenance, "2026-12-28 04:00:00", "2026-12-28 05:00:00"), kit.Host.Board.Current);
        Assert.Equal(HttpStatusCode.BadRequest, await SendAsync(kit, HttpMethod.Post, "dev/control/board", """{"status":"sideways"}""", key));

        Assert.Equal(HttpStatusCode.OK, await SendAsync(kit, HttpMethod.Post, "dev/control/faults", """{"path":"/auth","kind":"ErrorBefore","count":1}""", key));
        // The rule has a count of 1, so the first sign-in uses it up and gets the 500, and the
        // second goes through.
        var failed = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("5"), Guid.NewGuid().ToString());
        var next = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("5"), Guid.NewGuid().ToString());
        Assert.Equal(HttpStatusCode.InternalServerError, failed.Status);
        Assert.True(next.Record!.success);

        // With probability 1 this rule would empty the next answer, so the sign-in below succeeds
        // only because the DELETE removed it.
        Assert.Equal(HttpStatusCode.OK, await SendAsync(kit, HttpMethod.Post, "dev/control/faults", """{"path":"*","kind":"Empty","probability":1,"seed":3}""", key));
        Assert.Equal(HttpStatusCode.OK, await SendAsync(kit, HttpMethod.Delete, "dev/control/faults", null, key));
        Assert.True((await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("5"), Guid.NewGuid().ToString())).Record!.success);
        Assert.Equal(HttpStatusCode.BadRequest, await SendAsync(kit, HttpMethod.Post, "dev/control/faults", """{"path":"/auth","kind":"Sideways"}""", key));
    }
}

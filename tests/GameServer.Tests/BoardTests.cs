/*
 * Asks a running server for its board over HTTP and checks the "message" object in the answer.
 * AskAsync builds the request and returns status and body; the tests differ in what they set
 * beforehand: the base path, the live switch on kit.Host.Board, or the options given at a restart.
 * Each test case gets its own server from InitializeAsync, so a switch set in one does not reach
 * another. The last test calls the name parser directly.
 */
using System.Net;
using System.Text.Json;
using GameServer.Board;
using Tests.Shared;

namespace GameServer.Tests;

[Tier(TestTier.Host)]
public sealed class BoardTests : IAsyncLifetime
{
    private ServerKit kit = null!;

    public async Task InitializeAsync() => kit = await ServerKit.StartAsync();

    public async Task DisposeAsync() => await kit.DisposeAsync();

    /// <summary>
    /// The trailing segments carry what the board echoes: 9 returns as ssn, then the bundle id, and
    /// 1.0.3 as version. Without its leading slash the path resolves relative to the client's base
    /// address.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Text)> AskAsync(string basePath = "/service/gpr/v4/global/board")
    {
        using var response = await kit.Client.Http.GetAsync(basePath.TrimStart('/') + "/9/dev.rampartknights.game/1/1.0.3");
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("/v4/global/board")]
    [InlineData("/dev/gpr/v4/global/board")]
    [InlineData("/service/gpr/v4/global/board")]
    public async Task Each_base_path_answers_normal_with_this_server_as_the_game_server(string basePath)
    {
        var (status, text) = await AskAsync(basePath);
        using var json = JsonDocument.Parse(text);
        var message = json.RootElement.GetProperty("message");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(0, message.GetProperty("status").GetInt32());
        Assert.Equal(kit.Host.BaseAddress.ToString(), message.GetProperty("serverurl").GetString());
        Assert.Equal("dev.rampartknights.game", message.GetProperty("bundleid").GetString());
        Assert.Equal("1.0.3", message.GetProperty("version").GetString());
        Assert.Equal(9, message.GetProperty("ssn").GetInt32());
        Assert.Equal("", message.GetProperty("uc_sdate").GetString());
    }

    /// <summary>
    /// The HTTP status stays 200 in all five rows; the state travels only in message.status. The
    /// dates come back exactly as they were set, even for Normal.
    /// </summary>
    [Theory]
    [InlineData(BoardStatus.Normal, "2026-12-28 04:00:00", "", 0)]
    [InlineData(BoardStatus.Maintenance, "2026-12-28 04:00:00", "2026-12-28 06:00:00", 1)]
    [InlineData(BoardStatus.Update, "", "", 2)]
    [InlineData(BoardStatus.Error, "", "", -2)]
    [InlineData(BoardStatus.NetError, "", "", -3)]
    public async Task The_switch_sets_the_answers_status_and_its_korea_time_dates(BoardStatus board, string start, string end, int expected)
    {
        kit.Host.Board.Set(board, start, end);
        var (status, text) = await AskAsync();
        var message = JsonDocument.Parse(text).RootElement.GetProperty("message");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(expected, message.GetProperty("status").GetInt32());
        Assert.Equal(start, message.GetProperty("uc_sdate").GetString());
        Assert.Equal(end, message.GetProperty("uc_edate").GetString());
        Assert.StartsWith("market://", message.GetProperty("marketurl").GetString(), StringComparison.Ordinal);
        // The placeholder must arrive unfilled, so the server may not format this message itself.
        Assert.Contains("{0}", message.GetProperty("uc_msg").GetProperty("en").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_switch_gives_an_empty_body_or_a_500()
    {
        // Empty still answers 200 but with a zero-length body, which cannot be parsed as JSON. For
        // Failure only the status code is fixed, not the body.
        kit.Host.Board.Set(BoardStatus.Empty);
        var empty = await AskAsync();
        kit.Host.Board.Set(BoardStatus.Failure);
        var failed = await AskAsync();

        Assert.Equal((HttpStatusCode.OK, ""), empty);
        Assert.Equal(HttpStatusCode.InternalServerError, failed.Status);
    }

    [Fact]
    public async Task The_configuration_sets_the_status_at_start()
    {
        // No Board.Set call follows the restart, so the status can only come from the options. The
        // lower-case name must be understood too.
        await kit.RestartAsync(o => { o.BoardStatus = "maintenance"; o.BoardMaintenanceStart = "2026-12-28 04:00:00"; o.BoardMaintenanceEnd = "2026-12-28 06:00:00"; });
        var message = JsonDocument.Parse((await AskAsync()).Text).RootElement.GetProperty("message");
        Assert.Equal(1, message.GetProperty("status").GetInt32());
        Assert.Equal("2026-12-28 06:00:00", message.GetProperty("uc_edate").GetString());
    }

    [Theory]
    [InlineData("NetError", BoardStatus.NetError)]
    [InlineData("fail", BoardStatus.Failure)]
    [InlineData("", BoardStatus.Normal)]
    public void Status_names_of_the_configuration_are_read(string text, BoardStatus expected)
    {
        // "fail" is accepted for Failure and an empty text means Normal, but an unknown word
        // returns false instead of falling back to Normal.
        Assert.True(BoardSwitch.TryParse(text, out var status));
        Assert.Equal(expected, status);
        Assert.False(BoardSwitch.TryParse("sideways", out _));
    }
}

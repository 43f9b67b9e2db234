/*
 * Answers the game's board check with one handler registered under three base paths. Each request
 * reads the switch's current state, so a change made while the server runs shows in the next
 * answer. Five statuses become a JSON message echoing the route values; the rest get an empty or
 * failing reply.
 */
using System.Globalization;
using GameServer.Http;

namespace GameServer.Board;

/// <summary>
/// The board service: GET {base}/{ssn}/{package}/{market}/{version} under each of the three base paths,
/// answering the switch's status with this server's address as the game server.
/// </summary>
internal sealed class BoardService(BoardSwitch board, Func<Uri> serverAddress, string storeUrl)
{
    /// <summary>The base paths of the local, development and release settings.</summary>
    public static readonly string[] BasePaths = ["/v4/global/board", "/dev/gpr/v4/global/board", "/service/gpr/v4/global/board"];

    public void Map(IEndpointRouteBuilder app, RequestPipeline pipe)
    {
        foreach (var basePath in BasePaths)
        {
            app.MapGet(basePath + "/{ssn}/{package}/{market}/{version}", pipe.Wrap(AnswerAsync));
        }
    }

    private Task<Answer> AnswerAsync(ServerRequest request)
    {
        // Read once, so the status and the maintenance dates below belong to the same setting even
        // if Set runs meanwhile.
        var state = board.Current;
        var code = state.Status switch
        {
            BoardStatus.Normal => 0,
            BoardStatus.Maintenance => 1,
            BoardStatus.Update => 2,
            BoardStatus.Error => -2,
            BoardStatus.NetError => -3,
            _ => (int?)null,
        };
        if (code is not int status)
        {
            return Task.FromResult(state.Status == BoardStatus.Empty ? Answer.Empty : Answer.Failure(500, "the board is switched to fail"));
        }

        // The dates go out only with codes 0 and 1; Update (2) sends both empty even when the
        // state holds them.
        var message = new BoardMessage
        {
            ssn = Number(request.Route("ssn")),
            bundleid = request.Route("package") ?? "",
            market = Number(request.Route("market")),
            version = request.Route("version") ?? "",
            status = status,
            serverurl = serverAddress().ToString(),
            marketurl = storeUrl,
            market_msg = new BoardText { en = "A new version is available./nPlease update to continue.", jp = "新しいバージョンがあります。/nアップデートしてください。", ko = "새 버전이 있습니다./n업데이트해 주세요." },
            uc_msg = new BoardText { en = "Maintenance {0} ~ {1}", jp = "メンテナンス {0} ~ {1}", ko = "점검 {0} ~ {1}" },
            uc_sdate = status is 0 or 1 ? state.MaintenanceStart : "",
            uc_edate = status is 0 or 1 ? state.MaintenanceEnd : "",
        };
        // The outer status stays 0 even for Maintenance or Error; the switch's code travels only
        // in message.status.
        return Task.FromResult(Answer.Json(new BoardAnswer { status = 0, message = message }));
    }

    /// <summary>
    /// Missing, non-numeric or overflowing text gives 0, so a bad ssn or market is echoed as 0
    /// instead of failing the request.
    /// </summary>
    private static int Number(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}

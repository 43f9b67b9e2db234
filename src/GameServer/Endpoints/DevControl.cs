using System.Security.Cryptography;
using System.Text;
using Engine.Net;
using GameServer.Board;
using GameServer.Faults;
using GameServer.Http;

namespace GameServer.Endpoints;

/// <summary>
/// The development control over HTTP, mapped only in development mode: the board status and failure
/// injection, each request carrying the key printed at start in the "X-Dev-Key" header.
/// </summary>
internal sealed class DevControl(string key, BoardSwitch board, FailureInjection faults)
{
    public const string KeyHeader = "X-Dev-Key";

    public void Map(IEndpointRouteBuilder app, RequestPipeline pipe)
    {
        app.MapPost("/dev/control/board", pipe.Wrap(SetBoard, injectable: false));
        app.MapPost("/dev/control/faults", pipe.Wrap(AddFault, injectable: false));
        app.MapDelete("/dev/control/faults", pipe.Wrap(ClearFaults, injectable: false));
    }

    private bool Allowed(ServerRequest request)
    {
        var given = Encoding.UTF8.GetBytes(request.Http.Request.Headers[KeyHeader].ToString());
        return CryptographicOperations.FixedTimeEquals(given, Encoding.UTF8.GetBytes(key));
    }

    private Task<Answer> SetBoard(ServerRequest request)
    {
        if (!Allowed(request))
        {
            return Task.FromResult(Answer.Failure(403, "wrong development key"));
        }

        if (!JsonCodec.TryDeserialize<BoardCommand>(Encoding.UTF8.GetString(request.Body), out var command) || command is null
            || !BoardSwitch.TryParse(command.status, out var status))
        {
            return Task.FromResult(Answer.BadRequest("expected {\"status\":\"normal|maintenance|update|error|neterror|empty|fail\",\"start\":\"\",\"end\":\"\"}"));
        }

        board.Set(status, command.start, command.end);
        return Task.FromResult(Answer.Json(new Done()));
    }

    private Task<Answer> AddFault(ServerRequest request)
    {
        if (!Allowed(request))
        {
            return Task.FromResult(Answer.Failure(403, "wrong development key"));
        }

        if (!JsonCodec.TryDeserialize<FaultCommand>(Encoding.UTF8.GetString(request.Body), out var command) || command is null
            || string.IsNullOrEmpty(command.path) || !Enum.TryParse<FailureKind>(command.kind, ignoreCase: true, out var kind)
            || command.count < 0 || command.probability is < 0 or > 1)
        {
            return Task.FromResult(Answer.BadRequest("expected {\"path\":\"/auth\",\"kind\":\"DropAfter\",\"count\":1} or a \"probability\" with a \"seed\""));
        }

        var delay = TimeSpan.FromMilliseconds(Math.Clamp(command.delay_ms, 0, 600_000));
        if (command.probability > 0)
        {
            faults.Seeded(command.path, kind, command.probability, command.seed, delay);
        }
        else
        {
            faults.Next(command.path, kind, Math.Max(1, command.count), delay);
        }

        return Task.FromResult(Answer.Json(new Done()));
    }

    private Task<Answer> ClearFaults(ServerRequest request)
    {
        if (!Allowed(request))
        {
            return Task.FromResult(Answer.Failure(403, "wrong development key"));
        }

        faults.Clear();
        return Task.FromResult(Answer.Json(new Done()));
    }

    private sealed class BoardCommand
    {
        public string status = "";
        public string start = "";
        public string end = "";
    }

    private sealed class FaultCommand
    {
        public string path = "";
        public string kind = "";
        public int count = 1;
        public double probability { get; set; }

        public int seed { get; set; }

        public int delay_ms { get; set; }
    }

    private sealed class Done
    {
        public bool success = true;
    }
}

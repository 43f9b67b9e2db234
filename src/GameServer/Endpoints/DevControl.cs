/*
 * Lets a developer steer a running server: the board's state, injected failures, the clock's
 * offset and mail for one account. Map binds each route to a handler, and the handlers share one
 * order: check the key, parse and range-check a body if there is one, then make a single change on
 * the injected object or delegate. A refused request therefore changes nothing. The state lives in
 * those injected objects, and the nested command classes only mirror the JSON bodies.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Net;
using GameServer.Board;
using GameServer.Faults;
using GameServer.Http;
using GameServer.Live;

namespace GameServer.Endpoints;

/// <summary>
/// The development control over HTTP, mapped only in development mode: the board status and failure
/// injection, each request carrying the key printed at start in the "X-Dev-Key" header.
/// </summary>
internal sealed class DevControl(string key, BoardSwitch board, FailureInjection faults, LiveClock clock, Func<long, MailRecord, TimeSpan, Task<long?>> sendMail)
{
    public const string KeyHeader = "X-Dev-Key";

    /// <summary>
    /// Control routes are wrapped with injectable off, whereas the game routes in MapLive leave
    /// that argument at its default. Map does no key check itself, so a new handler must call
    /// Allowed first.
    /// </summary>
    public void Map(IEndpointRouteBuilder app, RequestPipeline pipe)
    {
        app.MapPost("/dev/control/board", pipe.Wrap(SetBoard, injectable: false));
        app.MapPost("/dev/control/faults", pipe.Wrap(AddFault, injectable: false));
        app.MapDelete("/dev/control/faults", pipe.Wrap(ClearFaults, injectable: false));
        app.MapPost("/dev/control/clock", pipe.Wrap(SetClock, injectable: false));
        app.MapPost("/dev/control/mail", pipe.Wrap(SendMail, injectable: false));
    }

    private Task<Answer> SetClock(ServerRequest request)
    {
        if (!Allowed(request))
        {
            return Task.FromResult(Answer.Failure(403, "wrong development key"));
        }

        // The offset may be negative and may reach 315,360,000 seconds (ten years of 365 days)
        // either way. An omitted field reads as 0, which is accepted.
        if (!JsonCodec.TryDeserialize<ClockCommand>(Encoding.UTF8.GetString(request.Body), out var command) || command is null
            || Math.Abs(command.offset_seconds) > 10L * 365 * 86_400)
        {
            return Task.FromResult(Answer.BadRequest("expected {\"offset_seconds\":86400}"));
        }

        // This replaces the offset and does not add to it: sending 86400 twice still leaves the
        // clock one day ahead, and sending 0 takes the shift away.
        clock.Offset = TimeSpan.FromSeconds(command.offset_seconds);
        return Task.FromResult(Answer.Json(new Done()));
    }

    private async Task<Answer> SendMail(ServerRequest request)
    {
        if (!Allowed(request))
        {
            return Answer.Failure(403, "wrong development key");
        }

        // Account, quantity and lifetime must be positive, so leaving one of them out (it reads as
        // 0) is refused. The lifetime ends at 31,536,000 seconds. Item type and ids are passed on
        // unchecked.
        if (!JsonCodec.TryDeserialize<MailCommand>(Encoding.UTF8.GetString(request.Body), out var m) || m is null
            || m.account_idx <= 0 || m.item_qty <= 0 || m.expire_seconds is <= 0 or > 365L * 86_400)
        {
            return Answer.BadRequest("expected {\"account_idx\":1,\"item_type\":40,\"item_id\":0,\"item_sub_id\":0,\"item_qty\":10,\"level\":0,\"title_id\":0,\"expire_seconds\":86400}");
        }

        var mail = new MailRecord { ItemType = m.item_type, ItemId = m.item_id, ItemSubId = m.item_sub_id, ItemQty = m.item_qty, Level = m.level, TitleId = m.title_id };
        // A null from the delegate means that the account does not exist; any number is the new
        // mail's index.
        return await sendMail(m.account_idx, mail, TimeSpan.FromSeconds(m.expire_seconds)).ConfigureAwait(false) is { } idx
            ? Answer.Json(new MailSent { inbox_idx = idx })
            : Answer.Failure(404, "no such account");
    }

    /// <summary>
    /// Compares UTF-8 bytes with FixedTimeEquals, whose duration does not depend on where
    /// equal-length inputs differ; different lengths give false at once. A missing header reads as
    /// empty text, not null.
    /// </summary>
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

        // The null test must come before TryParse, which reads command.status. Start and end are
        // not checked here and reach the board as sent.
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

        // The kind is matched without regard to case, so "dropafter" works too. Probability has to
        // lie within 0 to 1, both ends included.
        if (!JsonCodec.TryDeserialize<FaultCommand>(Encoding.UTF8.GetString(request.Body), out var command) || command is null
            || string.IsNullOrEmpty(command.path) || !Enum.TryParse<FailureKind>(command.kind, ignoreCase: true, out var kind)
            || command.count < 0 || command.probability is < 0 or > 1)
        {
            return Task.FromResult(Answer.BadRequest("expected {\"path\":\"/auth\",\"kind\":\"DropAfter\",\"count\":1} or a \"probability\" with a \"seed\""));
        }

        // An out-of-range delay is pulled in rather than refused: -5 becomes 0, and 700,000
        // becomes 600,000 ms, ten minutes.
        var delay = TimeSpan.FromMilliseconds(Math.Clamp(command.delay_ms, 0, 600_000));
        // A probability above 0 selects the seeded mode and count is ignored. Otherwise the
        // counted mode runs and the seed is ignored; there a count of 0 is raised to 1.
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

    /// <summary>
    /// The empty defaults mean that an omitted start or end reaches the board as empty text, and an
    /// omitted status goes to TryParse as such.
    /// </summary>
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

    private sealed class ClockCommand
    {
        public long offset_seconds { get; set; }
    }

    private sealed class MailCommand
    {
        public long account_idx { get; set; }

        public int item_type { get; set; }

        public int item_id { get; set; }

        public int item_sub_id { get; set; }

        public int item_qty { get; set; }

        public int level { get; set; }

        public int title_id { get; set; }

        public long expire_seconds { get; set; }
    }

    private sealed class MailSent
    {
        public bool success = true;
        public long inbox_idx;
    }

    private sealed class Done
    {
        public bool success = true;
    }
}

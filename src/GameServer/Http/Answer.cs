using RwSocket;

namespace GameServer.Http;

/// <summary>What a handler answers: a status and a JSON body (none only for the injected empty answer).</summary>
internal readonly record struct Answer(int Status, byte[]? Body, string ContentType = "application/json")
{
    /// <summary>A picture or other file this server serves as it is.</summary>
    public static Answer File(byte[] bytes, string contentType) => new(200, bytes, contentType);

    public static Answer Json<T>(T record, int status = 200) => new(status, ProtocolJson.EncodeUtf8(record));

    /// <summary>A malformed request: 400 with the reason.</summary>
    public static Answer BadRequest(string message) => Json(new FailureBody { message = message }, 400);

    public static Answer Failure(int status, string message) => Json(new FailureBody { message = message }, status);

    /// <summary>401 for a token that a newer sign-in replaced: the client's duplicate-login stop.</summary>
    public static Answer Superseded() => Json(new StatusBody { status = (int)eRETURNTYPE.DUPLICATE_LOGIN }, 401);

    public static readonly Answer Empty = new(200, null);

    private sealed class FailureBody
    {
        public bool success { get; }

        public string message { get; init; } = "";
    }

    private sealed class StatusBody
    {
        public bool success { get; }

        public int status { get; init; }
    }
}

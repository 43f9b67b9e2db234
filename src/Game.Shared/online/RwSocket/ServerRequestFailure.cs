namespace RwSocket;

/// <summary>How a request to the game server failed.</summary>
public enum ServerRequestFailure
{
    /// <summary>No answer: no network, a name or TLS failure, a certificate the hook refused, or a request the client would not send.</summary>
    Connection,

    /// <summary>No answer within the request's time-out.</summary>
    TimedOut,

    /// <summary>A redirect, which is never followed.</summary>
    Redirect,

    /// <summary>An HTTP status of 400 or above.</summary>
    Status,

    /// <summary>An answer that is not JSON of the expected record, or an empty login answer.</summary>
    BadAnswer,

    /// <summary>Not sent: the client does not make this request here (the test login outside development).</summary>
    Refused,
}

namespace RwSocket;

/// <summary>A failed request to the game server; its message names the method and path, never a query, header or credential.</summary>
public class ServerRequestException : Exception
{
    public ServerRequestException()
    {
    }

    public ServerRequestException(string message)
        : base(message)
    {
    }

    public ServerRequestException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ServerRequestException(ServerRequestFailure failure, string message, int? status = null, eRETURNTYPE answerStatus = eRETURNTYPE.NONE, Exception? innerException = null)
        : base(message, innerException)
    {
        Failure = failure;
        Status = status;
        AnswerStatus = answerStatus;
    }

    public ServerRequestFailure Failure { get; }

    /// <summary>The HTTP status of an answer of 300 or above; none when no answer came.</summary>
    public int? Status { get; }

    /// <summary>The body's `status` of a 401 answer: DUPLICATE_LOGIN when another sign-in superseded this one.</summary>
    public eRETURNTYPE AnswerStatus { get; }

    /// <summary>True when another sign-in of the account superseded this client's token.</summary>
    public bool IsSupersededSignIn => Status == 401 && AnswerStatus == eRETURNTYPE.DUPLICATE_LOGIN;
}

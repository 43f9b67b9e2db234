namespace GameServer.Faults;

/// <summary>A failure the server can be told to make, for the client's retry and recovery paths.</summary>
public enum FailureKind
{
    /// <summary>The connection is cut before the request is handled: nothing changes.</summary>
    DropBefore,

    /// <summary>The request is handled and committed, then the connection is cut: the answer is lost.</summary>
    DropAfter,

    /// <summary>The request is handled twice, as a duplicated delivery would; the second answer is sent.</summary>
    HandleTwice,

    /// <summary>A JSON 500 instead of handling.</summary>
    ErrorBefore,

    /// <summary>Handled and committed, then a JSON 500 instead of the answer.</summary>
    ErrorAfter,

    /// <summary>The answer waits for the rule's delay, then the request is handled as usual.</summary>
    Delay,

    /// <summary>A 200 with an empty body, not handled.</summary>
    Empty,

    /// <summary>Handled and committed, then the host stops with no answer, as if the process were killed.</summary>
    KillAfterCommit,
}

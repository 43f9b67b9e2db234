namespace GameServer.Board;

/// <summary>What the board service answers.</summary>
public enum BoardStatus
{
    /// <summary>Status 0 with the game server's address; a maintenance start makes it a planned one.</summary>
    Normal,

    /// <summary>Status 1 with its Korea-time start and end.</summary>
    Maintenance,

    /// <summary>Status 2 with the store page.</summary>
    Update,

    /// <summary>Status -2.</summary>
    Error,

    /// <summary>Status -3.</summary>
    NetError,

    /// <summary>200 with an empty body.</summary>
    Empty,

    /// <summary>HTTP 500.</summary>
    Failure,
}

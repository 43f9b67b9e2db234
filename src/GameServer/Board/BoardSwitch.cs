namespace GameServer.Board;

/// <summary>The board's current status, switchable while the server runs (tests, the /dev control).</summary>
public sealed class BoardSwitch
{
    private readonly Lock gate = new();
    private BoardState state;

    public BoardSwitch(BoardStatus status = BoardStatus.Normal, string maintenanceStart = "", string maintenanceEnd = "") =>
        state = new BoardState(status, maintenanceStart ?? "", maintenanceEnd ?? "");

    public BoardState Current
    {
        get
        {
            lock (gate)
            {
                return state;
            }
        }
    }

    /// <summary>Sets the status; the dates are Korea time ("yyyy-MM-dd HH:mm:ss"), empty for none.</summary>
    public void Set(BoardStatus status, string maintenanceStart = "", string maintenanceEnd = "")
    {
        lock (gate)
        {
            state = new BoardState(status, maintenanceStart ?? "", maintenanceEnd ?? "");
        }
    }

    /// <summary>Reads a status name of the configuration ("normal", "maintenance", "update", "error", "neterror", "empty", "fail").</summary>
    public static bool TryParse(string? text, out BoardStatus status)
    {
        status = BoardStatus.Normal;
        switch (text?.Trim().ToUpperInvariant())
        {
            case "NORMAL" or "" or null:
                status = BoardStatus.Normal;
                return true;
            case "MAINTENANCE":
                status = BoardStatus.Maintenance;
                return true;
            case "UPDATE":
                status = BoardStatus.Update;
                return true;
            case "ERROR":
                status = BoardStatus.Error;
                return true;
            case "NETERROR" or "NET_ERROR":
                status = BoardStatus.NetError;
                return true;
            case "EMPTY":
                status = BoardStatus.Empty;
                return true;
            case "FAIL" or "FAILURE" or "500":
                status = BoardStatus.Failure;
                return true;
            default:
                return false;
        }
    }
}

/// <summary>One board setting.</summary>
public sealed record BoardState(BoardStatus Status, string MaintenanceStart, string MaintenanceEnd);

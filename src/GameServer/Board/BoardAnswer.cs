namespace GameServer.Board;

/// <summary>The board's answer, in the keys and order the game's board check reads.</summary>
internal sealed class BoardAnswer
{
    public int status;
    public BoardMessage? message;
}

/// <summary>The answer's content.</summary>
internal sealed class BoardMessage
{
    public int ssn;
    public string bundleid = "";
    public int market;
    public string version = "";
    public int status;
    public string serverurl = "";
    public string marketurl = "";
    public BoardText market_msg = new();
    public BoardText uc_msg = new();
    public string uc_sdate = "";
    public string uc_edate = "";
    public string created_at = "";
    public string updated_at = "";
}

/// <summary>A message in the board's three languages.</summary>
internal sealed class BoardText
{
    public string en = "";
    public string jp = "";
    public string ko = "";
}

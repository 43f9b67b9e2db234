namespace Game;

public partial class KvGameMaster
{
    /// <summary>The mission and mail window's handlers and managers (its mail list is refreshed on resume while the window shows).</summary>
    public MissionMailHandlers? missionMail;
}

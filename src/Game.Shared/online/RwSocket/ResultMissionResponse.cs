namespace RwSocket;

/// <summary>Answer of the mission read, report and claim.</summary>
public class ResultMissionResponse
{
    public bool success;
    public UserMission? mission;
}

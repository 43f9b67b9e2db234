namespace Game;

/// <summary>"Data/dailymission", keyed by mission id 10001 to 10004; read as text ("mission_text_id", "reward_type", "gem", "required_count").</summary>
public class KvCSVParserDailyMission : JxCSVLoader
{
    /// <summary>The first of the four daily missions' ids.</summary>
    public const int FirstMissionId = 10001;

    public void Load() => Load("Data/dailymission", 0, false);
}

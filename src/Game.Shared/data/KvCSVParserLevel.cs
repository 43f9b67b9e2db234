namespace Game;

/// <summary>"Data/level", keyed by ship level; read by column name ("Knight_Max", "exp", "skill_1_Power", "skill_2_Power", "HP", "ad_reward").</summary>
public class KvCSVParserLevel : JxCSVLoader
{
    public void Load() => Load("Data/level", 0, false);
}

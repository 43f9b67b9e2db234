namespace Game;

/// <summary>"Data/mob_attack": the enemy blocks, keyed by mob id.</summary>
public class KvCSVParserMob : JxCSVLoader
{
    public void Load() => Load("Data/mob_attack", 0, false);

    /// <summary>Template name of the block.</summary>
    public string? GetPrefab(int inID) => GetDataStr(inID, "mob_prefab_name");

    /// <summary>Template name of the block's attack shot.</summary>
    public string? GetShotPrefab(int inID) => GetDataStr(inID, "shot_bullet_prefab_name");

    /// <summary>Base score of a kill.</summary>
    public int GetScore(int inID) => GetDataInt(inID, "base_Score");
}

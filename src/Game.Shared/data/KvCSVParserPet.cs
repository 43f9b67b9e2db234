namespace Game;

/// <summary>"Data/pet": loaded at start; nothing reads it yet.</summary>
public class KvCSVParserPet : JxCSVLoader
{
    public Dictionary<int, float> dicKnightGC = [];

    public void Load() => Load("Data/pet", 0, false);
}

namespace Game;

/// <summary>"Data/cannon", keyed by cannon level 1 to 5; read by column name ("Bullet", "Gem").</summary>
public class KvCSVParserCannon : JxCSVLoader
{
    public void Load() => Load("Data/cannon", 0, false);
}

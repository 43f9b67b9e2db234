namespace Game;

/// <summary>"Data/grade", keyed by grade 0 to 6; read by column name ("Cannon", "Gold", "Level").</summary>
public class KvCSVParserGrade : JxCSVLoader
{
    public void Load() => Load("Data/grade", 0, false);
}

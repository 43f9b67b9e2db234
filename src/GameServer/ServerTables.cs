using Game;

namespace GameServer;

/// <summary>The game's tables the server checks uploads against, read from the shipped files.</summary>
public sealed class ServerTables
{
    private ServerTables(KvCSVParserBullet bullets) => Bullets = bullets;

    public KvCSVParserBullet Bullets { get; }

    /// <summary>Reads the tables from the folder of the game's "Data" files.</summary>
    public static ServerTables Load(string folder)
    {
        var bullets = new KvCSVParserBullet();
        bullets.LoadFromText("bullet", File.ReadAllText(Table(folder, "bullet")), 0, false);
        return new ServerTables(bullets);
    }

    private static string Table(string folder, string name)
    {
        var path = Path.Combine(folder, name + ".csv");
        return File.Exists(path) ? path : throw new FileNotFoundException($"the server needs the game's table {name}.csv in {folder}", path);
    }
}

/*
 * Checks the sprite list against the names in use by reading files, without starting the game. One
 * test gathers the requested names from table columns, from the game's own name builders and from
 * literals in source text, then looks for those the list lacks. Another goes the opposite way,
 * from list entries to icon sets and frame files, and a third searches the same sources for one
 * leftover identifier. Art and tables are read beside the test assembly, but sources are found by
 * climbing to the folder with Game.slnx, so the tests that scan them must run inside a checkout.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Art;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Art;

/// <summary>Every sprite name the code and the tables ask the atlas for has a picture in the art list, and every picture of the list can be found.</summary>
[Tier(TestTier.Pure)]
public partial class ArtSpriteNamesTests
{
    private static readonly string ArtFolder = Path.Combine(AppContext.BaseDirectory, "Art");

    private static readonly string DataFolder = Path.Combine(AppContext.BaseDirectory, "Data");

    // Table columns that hold sprite names, by table file.
    private static readonly (string Table, string Column)[] IconColumns =
    [
        ("bullet.csv", "icon"), ("special.csv", "icon"), ("weapon.csv", "icon"),
        ("player_ship.csv", "large_icon"), ("player_ship.csv", "small_icon"),
        ("secondweapon_horming.csv", "icon"), ("secondweapon_laser.csv", "icon"), ("secondweapon_splashbomb.csv", "icon"),
        ("boss.csv", "boss_image"), ("stage.csv", "Boss_Image"),
    ];

    [Fact]
    public void Every_sprite_name_the_game_asks_for_has_a_picture()
    {
        // The set compares ordinally, so a request that differs from the list only in letter case
        // is reported as missing.
        var listed = ArtList.Parse(File.ReadAllText(Path.Combine(ArtFolder, ArtAtlas.ListFile))).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        // Distinct compares the finished text: a name asked for twice by one file gives one line,
        // while the same name asked for by two files gives two.
        var missing = AskedNames().Where(a => !listed.Contains(a.Name)).Select(a => $"{a.Name} (asked by {a.Where})").Distinct().ToList();
        Assert.True(missing.Count == 0, "sprites without a picture in Art/art.csv:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_picture_of_the_list_is_found_in_its_set_or_our_frames()
    {
        var entries = ArtList.Parse(File.ReadAllText(Path.Combine(ArtFolder, ArtAtlas.ListFile)));
        // ToDictionary throws on a repeated key, so the sources are made distinct first. Own
        // entries are left out here and must not be looked up in the dictionary below.
        var sets = entries.Where(e => !e.IsOwn).Select(e => e.Source).Distinct()
            .ToDictionary(s => s, s => IconSet.Load(s, Path.Combine(ArtFolder, ArtAtlas.SetsFolder, s, "icons.json")));
        // The meaning of Icon depends on the entry: for an own entry it is a file name in the
        // frames folder, otherwise an icon name inside the loaded set.
        var bad = entries.Where(e => e.IsOwn ? !File.Exists(Path.Combine(ArtFolder, ArtAtlas.FramesFolder, e.Icon)) : !sets[e.Source].Contains(e.Icon))
            .Select(e => $"{e.Name}: {e.Source} has no \"{e.Icon}\"").ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        // A badge is optional, but one that is present needs a shape, a colon and six hex digits:
        // "hex:#1A2B3C" passes and "hex:#1AB" fails.
        Assert.All(entries.Where(e => e.Badge is not null), e => Assert.Matches("^(circle|round|shield|hex):#[0-9A-Fa-f]{6}$", e.Badge!));
    }

    [Fact]
    public void No_stand_in_colour_is_left_in_the_game()
    {
        // This is a plain text search, so the word in a comment or a string counts as a use too.
        var users = SourceFiles().Where(f => File.ReadAllText(f).Contains("StandInColor", StringComparison.Ordinal)).ToList();
        Assert.True(users.Count == 0, "stand-in colours still used in:\n" + string.Join("\n", users));
    }

    /// <summary>The names asked for: the tables' icon columns, the name families the code builds, and literal names in the code.</summary>
    private static IEnumerable<(string Name, string Where)> AskedNames()
    {
        foreach (var (table, column) in IconColumns)
        {
            // An empty cell asks for no picture and is skipped.
            foreach (var name in Column(Path.Combine(DataFolder, table), column).Where(n => n.Length > 0))
            {
                yield return (name, $"{table} column {column}");
            }
        }

        // Both ends are asked for: stars, skill kinds and cannon levels count from 1 up to and
        // including their top, while the grades further down start at 0.
        for (var n = 1; n <= LobbySprites.TopStar; n++)
        {
            yield return (LobbySprites.Star(n), "the stars");
        }

        for (var k = 1; k <= LobbySprites.SkillKinds; k++)
        {
            yield return (LobbySprites.Skill(k), "the skill kinds");
        }

        for (var l = 1; l <= Popup_CannonUpgrade.TopLevel; l++)
        {
            yield return (LobbySprites.Cannon(l), "the cannon popup");
        }

        foreach (var type in Enum.GetValues<ShipUpgradeType>().Where(t => t != ShipUpgradeType.NONE))
        {
            yield return (LobbySprites.Upgrade(type), "the weapon tab's rows");
        }

        for (var g = 0; g <= Popup_MGUpgrade.TopGrade; g++)
        {
            // D2 pads the grade to two digits, so grade 3 asks for "Princess_L03".
            yield return (string.Format(CultureInfo.InvariantCulture, "Princess_L{0:D2}", g), "the commander's grade popup");
        }

        foreach (var file in SourceFiles())
        {
            // Only a name written out as the last argument of the call matches. Names put together
            // at run time are invisible here, which is why the loops above ask for those families
            // one by one.
            foreach (Match m in LiteralLookup().Matches(File.ReadAllText(file)))
            {
                yield return (m.Groups["name"].Value, Path.GetFileName(file));
            }
        }
    }

    private static IEnumerable<string> SourceFiles()
    {
        var root = AppContext.BaseDirectory;
        // GetDirectoryName returns null above the drive or file system root, which ends the climb
        // and lets the assertion below report it.
        while (root is not null && !File.Exists(Path.Combine(root, "Game.slnx")))
        {
            root = Path.GetDirectoryName(root);
        }

        Assert.NotNull(root);
        return new[] { "src/Game", "src/Game.Desktop" }.SelectMany(d => Directory.EnumerateFiles(Path.Combine(root!, d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
    }

    private static IEnumerable<string> Column(string path, string column)
    {
        var lines = File.ReadAllLines(path);
        // A byte order mark left on the first line would become part of the first header and hide
        // that column. The match is exact, so "Boss_Image" and "boss_image" are different columns.
        var at = Array.IndexOf(lines[0].TrimStart('\uFEFF').Split(','), column);
        Assert.True(at >= 0, $"{Path.GetFileName(path)} has no column {column}");
        // Rows too short to reach the column are dropped instead of failing: with the column at
        // index 5, a row needs at least six cells.
        return lines.Skip(1).Select(l => l.Split(',')).Where(c => c.Length > at).Select(c => c[at].Trim());
    }

    // Sprite names written out in the code: TakeSprite("x"), LobbySprites.Take("x"), GetSprite("x"), SetIcon(image, "x").
    [GeneratedRegex("""(?:TakeSprite|LobbySprites\.Take|GetSprite|SetIcon\([^,()]+,)\s*\(?\s*"(?<name>[A-Za-z0-9_]+)"\s*\)""")]
    private static partial Regex LiteralLookup();
}

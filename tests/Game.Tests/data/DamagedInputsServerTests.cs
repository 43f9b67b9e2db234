/*
 * Starts the game over a data folder that already held a guest account, with one file or table
 * spoiled, and checks what is logged, who signs in and which goods come back. The first case to
 * run makes the account through MakeAccount and keeps a snapshot on the fixture, and later cases
 * reuse it. Each case then runs Restore, Damage and SignIn in that order, so it begins from the
 * same whole files and meets the damage during start-up. The tests share static game state, so
 * they belong to the GameStatics collection.
 */
using Engine;
using Game.Tests.GameMaster;
using Game.Tests.Online;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.Data;

/// <summary>Our server with one account made by a first start of the game, and that start's data folder kept as it was.</summary>
public sealed class AccountFolderServer : LocalServer, IDisposable
{
    protected override bool PlayerLookup => false;

    /// <summary>A copy of the data folder after the first start, its account and that account's goods; null until made.</summary>
    public (string Folder, uint Account, (long Gold, long Gem, long Parts) Goods)? Made { get; set; }

    /// <summary>
    /// Runs once, when xUnit lets go of the class fixture after the last case. Made is still null
    /// if no case got as far as making the account, and then there is no folder to delete.
    /// </summary>
    public void Dispose()
    {
        if (Made is { } made)
        {
            Directory.Delete(made.Folder, recursive: true);
        }
    }
}

/// <summary>
/// Damaged files in a data folder that held an account, each met by the real start-up: what the game says,
/// whether the same account signs in again, and that its goods are all there.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class DamagedInputsServerTests : IClassFixture<AccountFolderServer>, IDisposable
{
    private const string EncryptedStore = SaveLibrary.DefaultFileName;
    private const string Preferences = LocalStorage.PreferencesFileName;
    private const string Flags = GameSaveData.LOCAL_INFO;

    private readonly AccountFolderServer server;
    private readonly ServerGameKit kit;

    /// <summary>
    /// xUnit builds a new instance for each case but hands in the same fixture, so the kit is fresh
    /// per case while the server and its snapshot carry over.
    /// </summary>
    public DamagedInputsServerTests(AccountFolderServer server)
    {
        this.server = server;
        kit = new ServerGameKit(server);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Looked up at each use, so the path follows whichever storage is current, also after Restore
    /// has prepared the kit again.
    /// </summary>
    private static string Folder => LocalStorage.Current.Folder;

    /// <summary>
    /// Each row holds the damage name that Damage switches on, a piece of text that one error line
    /// must contain, and whether the old account must return. Only the row that loses both the
    /// store and the guest id's file expects another account.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "a cut encrypted store", $"{EncryptedStore} is damaged", true },
        { "a cut save", $"{Preferences} is damaged", true },
        { "a cut flag file", $"{Flags} is damaged", true },
        { "garbage bytes in the store and its copy", "previous copy is damaged too", true },
        { "a store of zero bytes and no copy", "there is no previous copy", true },
        { "the store and the guest id's file lost", "the guest account on this device could not be recovered", false },
        { "a non-number cell", "Data/player_ship.csv row 2 column req_upgrade_gold: \"lots\" is not a number", true },
        { "a missing column", "Data/level.csv row 1 column Knight_Max: the table has no such column", true },
        { "a header only", "Table Data/pet.csv: a header but no rows", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_input_is_named_and_the_account_comes_back_with_its_goods(string damage, string message, bool sameAccount)
    {
        // Only the first case, whichever it is, pays for making the account. The snapshot itself
        // is not spoiled later, because Damage works on the copy that Restore puts in the game's
        // folder.
        var (snapshot, account, goods) = server.Made ??= MakeAccount();
        Restore(snapshot);
        Damage(damage);

        // Opened after the damage and before the start, so the lines counted below include those
        // from the start-up that meets the damaged input.
        using var log = new LogCapture();
        using var host = new EngineHost { RethrowCallbackExceptions = true };
        var signedIn = SignIn(host);
        var inven = KvInven.Static!;
        if (damage == "a non-number cell")
        {
            // The ship panel's check reads the price: whatever gold the player holds, a price that did not read is never affordable.
            inven.haveGold = long.MaxValue / 2;
            inven.haveParts = int.MaxValue / 2;
            Assert.False(inven.CanUpgradePlayerShipWithGold());
            // The real amounts go back in because the goods comparison below reads this same
            // inventory.
            inven.haveGold = goods.Gold;
            inven.haveParts = (int)goods.Parts;
        }

        var lines = log.Of(LogLevel.Error).ToList();
        // Exactly one error line may contain the message: silence fails, and so does reporting the
        // same damage twice.
        Assert.True(lines.Count(l => l.Contains(message, StringComparison.Ordinal)) == 1, $"{damage}: not said once that {message}:\n{string.Join("\n", lines)}");
        // Checked in both directions: where sameAccount is false, signing in with the old account
        // fails the case as well.
        Assert.True(sameAccount == (signedIn == account), $"{damage}: account {signedIn} signed in, the folder held {account}");
        if (sameAccount)
        {
            Assert.Equal(goods, (inven.haveGold, inven.haveGem, (long)inven.haveParts));
            // MakeAccount set this flag to 7 before its first save, so the copy kept by the second
            // save holds 7 too. That is why the value is also expected when the flag file itself
            // was cut.
            Assert.Equal(7, KvApplication.Static!.saveData.origin.clearWaveTimes);
        }
    }

    // The first start of the game over an empty folder: a guest account with its goods and some flags, each file
    // written more than once as play writes them.
    private (string, uint, (long, long, long)) MakeAccount()
    {
        using var host = new EngineHost { RethrowCallbackExceptions = true };
        var account = SignIn(host);
        var save = KvApplication.Static!.saveData;
        save.origin.clearWaveTimes = 7;
        KvApplication.Static.Save();
        // A second flag changes between the two saves, so the later save has something new to
        // write and the earlier state becomes the previous copy.
        save.origin.guideCannonBuy = 1;
        KvApplication.Static.Save();
        EncryptedPlayerPrefs.SetString("_CHALLENGE_TRY_NUMBER", "1");
        PlayerPrefs.SetInt("SOUND_FX", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("SOUND_FX", 0);
        PlayerPrefs.Save();
        // The recovery cases need these previous copies. Checking here makes a missing one fail as
        // a broken setup and not as a failed recovery.
        foreach (var file in new[] { EncryptedStore, Preferences, Flags })
        {
            Assert.True(File.Exists(SafeFile.PreviousOf(Path.Combine(Folder, file))), $"{file} has no previous copy after two writes");
        }

        Assert.True(File.Exists(Path.Combine(Folder, GuestIdFile.FileName)), "the guest id has no file of its own");
        var inven = KvInven.Static!;
        // Kept outside the game's folder, which Restore empties, and given a unique name so that
        // runs do not collide.
        var snapshot = Path.Combine(Path.GetTempPath(), "rk-account-folder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(snapshot);
        // Takes the files directly in the folder and no subfolders. The host is still running
        // here, so anything written while it is disposed is not in the snapshot.
        foreach (var file in Directory.GetFiles(Folder))
        {
            File.Copy(file, Path.Combine(snapshot, Path.GetFileName(file)));
        }

        return (snapshot, account, (inven.haveGold, inven.haveGem, (long)inven.haveParts));
    }

    // A new start of the game over a copy of the folder the first start left.
    private void Restore(string snapshot)
    {
        kit.Prepare();
        Directory.CreateDirectory(Folder);
        foreach (var file in Directory.GetFiles(Folder))
        {
            File.Delete(file);
        }

        foreach (var file in Directory.GetFiles(snapshot))
        {
            File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
        }

        // Brings the preferences held in memory in line with the files just copied. It comes
        // before Damage, so this reload still reads whole files.
        LocalStorage.Current.Preferences.Reload();
    }

    private static void Damage(string damage)
    {
        string At(string name) => Path.Combine(Folder, name);
        // Keeps the first half of the file, rounded down: 301 bytes become 150. The file must
        // exist, or the read throws.
        void Cut(string name) => File.WriteAllBytes(At(name), File.ReadAllBytes(At(name))[..(File.ReadAllBytes(At(name)).Length / 2)]);
        // Replaces the text source with one that spoils a single table and passes other paths to
        // the source before it. The spoiling happens when the table is asked for, so this must be
        // in place before SignIn. The path has no extension, though the messages name the .csv
        // file.
        void Table(string path, Func<string, string> spoil)
        {
            var shipped = JxCSVLoader.TextSource;
            JxCSVLoader.TextSource = p => p == path ? spoil(Resources.LoadText(path)!) : shipped(p);
        }

        switch (damage)
        {
            case "a cut encrypted store":
                Cut(EncryptedStore);
                break;
            case "a cut save":
                Cut(Preferences);
                break;
            case "a cut flag file":
                Cut(Flags);
                break;
            case "garbage bytes in the store and its copy":
                var garbage = new byte[300];
                // The fixed seed gives the same bytes in each run, so a failure can be repeated.
                // The previous copy gets the first 100 of the 300 bytes, which leaves neither file
                // usable.
                new Random(68).NextBytes(garbage);
                File.WriteAllBytes(At(EncryptedStore), garbage);
                File.WriteAllBytes(SafeFile.PreviousOf(At(EncryptedStore)), garbage[..100]);
                break;
            case "a store of zero bytes and no copy":
                // The file stays in place with length zero, which is a different input from a
                // missing file. The guest id's file is untouched, so the same account is still
                // expected.
                File.WriteAllBytes(At(EncryptedStore), []);
                File.Delete(SafeFile.PreviousOf(At(EncryptedStore)));
                break;
            case "the store and the guest id's file lost":
                File.WriteAllBytes(At(EncryptedStore), []);
                File.Delete(SafeFile.PreviousOf(At(EncryptedStore)));
                // With the store empty, its copy gone and this file cut in half, no whole source
                // of the guest id is left, hence the false in Cases.
                Cut(GuestIdFile.FileName);
                break;
            case "a non-number cell":
                Table("Data/player_ship", text => ReplaceCell(text, 2, "req_upgrade_gold", "lots"));
                break;
            case "a missing column":
                // The header keeps its number of columns and only the name is lost, so the other
                // columns still line up with their cells.
                Table("Data/level", text => text.Replace("Knight_Max", "Knight_Most", StringComparison.Ordinal));
                break;
            case "a header only":
                Table("Data/pet", text => text.Split('\n')[0] + "\n");
                break;
            default:
                // A row added to Cases without a branch here fails at once and does not run over
                // undamaged files.
                throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// Finds the column by its header name and the row by its first cell, not by its position in
    /// the file. With header "id,a,b", key 2, column "b" and value "lots", the row "2,10,500"
    /// becomes "2,10,lots". The text comes back unchanged if no row has the key, and an unknown
    /// column gives index -1, which throws at the matching row. Cells are split on plain commas, so
    /// quoted commas are not supported.
    /// </summary>
    private static string ReplaceCell(string text, int key, string column, string value)
    {
        var lines = text.Split('\n');
        // The carriage return is trimmed so that the last column's name can still match in a file
        // with Windows line ends.
        var index = Array.IndexOf(lines[0].TrimEnd('\r').Split(','), column);
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            if (cells[0] == key.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                cells[index] = value;
                lines[i] = string.Join(',', cells);
            }
        }

        return string.Join('\n', lines);
    }

    /// <summary>
    /// Runs the game until the game master is idle and the network manager has an account index
    /// above 0; an index of 0 counts as not signed in. If the pump gives up first, the failure
    /// names the scene and the sign-in state it was stuck in.
    /// </summary>
    private static uint SignIn(EngineHost host)
    {
        GameScenes.Start(host);
        Assert.True(
            host.PumpUntil(() => KvGameMaster.Static is { m_State: State.IDLE } && KvNetManager.Static is { } n && n.GetAccountIdx() > 0, 120),
            $"the lobby never came: scene {SceneManager.GetActiveScene().name}, sign-in {KvNetManager.Static?.m_State}");
        return KvNetManager.Static!.GetAccountIdx();
    }
}

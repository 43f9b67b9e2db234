using System.Text;
using Engine;

namespace Game;

public partial class GameSaveData
{
    /// <summary>The key of the per-account flags inside the cloud save string.</summary>
    public const string CloudFlagsKey = "flags";

    /// <summary>
    /// Turns the inventory's main progress and this device's per-account flags into the cloud save string: the
    /// text of the library's default store with the flags beside it (the store itself keeps no flags).
    /// </summary>
    public string DataToString()
    {
        var inven = KvInven.Static ?? throw new InvalidOperationException("GameSaveData: there is no inventory to turn into a cloud save string");
        var store = SaveLibrary.DefaultStore;
        store.Set("level", inven.shipLevel);
        store.Set("exp", inven.shipExp);
        store.Set("gold", inven.haveGold);
        store.Set("gem", inven.haveGem);
        store.Set("parts", inven.haveParts);
        store.Set("wave", inven.waveMax);
        store.Set("unit", inven.listWeapon);
        store.Set("cannon", inven.listCannon);
        var cloud = SaveStore.FromText(store.ToText());
        cloud.Set(CloudFlagsKey, origin.Copy());
        var text = cloud.ToText();

        // The string itself holds the player's goods: only its size goes to the log.
        Debug.LogWarning($"GameSaveData.DataToString: cloud save string of {text.Length} characters");
        return text;
    }

    /// <summary>
    /// Reads a cloud save string. Into the cloud copy (<paramref name="bKvCloudData"/>): all eight values of the
    /// progress, read first, so a string that cannot be read changes nothing and gives false. As a restore: only
    /// the per-account flags the device owns; goods and progress stay the game server's and are read from it again.
    /// </summary>
    public bool StringToData(string? inDataString, bool bKvCloudData)
    {
        if (inDataString is null)
        {
            return false;
        }

        if (!bKvCloudData)
        {
            return RestoreFlags(inDataString);
        }

        if (!TryReadCloudValues(inDataString, out var values))
        {
            return false;
        }

        var copy = KvCloudData.Static;
        if (copy == null)
        {
            Debug.LogError("GameSaveData.StringToData: there is no cloud copy to read into");
            return false;
        }

        SaveLibrary.DefaultStore.LoadText(inDataString);
        copy.princessLevel = values.level;
        copy.princessExp = values.exp;
        copy.haveGold = values.gold;
        copy.haveGem = values.gem;
        copy.haveParts = values.parts;
        copy.wavMax = values.wave;
        copy.listUnit = values.units;
        copy.listCannon = values.cannons;
        return true;
    }

    // A copy made before the flags were backed up, or a damaged one, restores nothing.
    private bool RestoreFlags(string text)
    {
        GameSaveVariable? flags;
        try
        {
            var read = SaveStore.FromText(text).Read<GameSaveVariable>(CloudFlagsKey);
            flags = read.Found ? read.Value : null;
        }
        catch (SaveDataException e)
        {
            Debug.LogError($"GameSaveData.StringToData: the cloud save string cannot be read ({e.Status})");
            return false;
        }

        if (flags is null)
        {
            Debug.LogError("GameSaveData.StringToData: the cloud save string holds no device flags; nothing was changed");
            return false;
        }

        origin = flags.Copy();
        SaveToPlayerPrefs();
        sources.rereadServerData?.Invoke();
        JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_UI);
        JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_STAGE_NAVIGATION_INFO);
        return true;
    }

    /// <summary>Writes the recent-ship keys into the library's default store.</summary>
    public void SaveGameRecent()
    {
        var inven = KvInven.Static;
        if (inven == null)
        {
            Debug.LogWarning("GameSaveData.SaveGameRecent: there is no inventory");
            return;
        }

        var store = SaveLibrary.DefaultStore;
        store.Set("wave", inven.waveMax);
        store.Set("level1", inven.weaponPowerLevel);
        store.Set("level2", inven.weaponCountLevel);
        store.Set("level3", inven.skillLevel1);
        store.Set("level4", inven.skillLevel2);
        store.Set("level5", inven.skillLevel3);
        store.Set("unit", inven.listWeapon);
        store.Set("second", inven.listCannon);
    }

    /// <summary>Reads the recent-ship keys back; a key the store lacks leaves its value as it is.</summary>
    public void LoadGameRecent()
    {
        var inven = KvInven.Static;
        if (inven == null)
        {
            Debug.LogWarning("GameSaveData.LoadGameRecent: there is no inventory");
            return;
        }

        var store = SaveLibrary.DefaultStore;
        inven.waveMax = store.Get("wave", inven.waveMax);
        inven.weaponPowerLevel = store.Get("level1", inven.weaponPowerLevel);
        inven.weaponCountLevel = store.Get("level2", inven.weaponCountLevel);
        inven.skillLevel1 = store.Get("level3", inven.skillLevel1);
        inven.skillLevel2 = store.Get("level4", inven.skillLevel2);
        inven.skillLevel3 = store.Get("level5", inven.skillLevel3);
        inven.listWeapon = store.Get("unit", inven.listWeapon);
        inven.listCannon = store.Get("second", inven.listCannon);
    }

    /// <summary>
    /// Backs the cloud save string up to the Play Games saved game; <c>EVENT_BACKUP_SAVE</c> carries the outcome,
    /// false at once when not signed in or offline.
    /// </summary>
    public void BackupToCloud()
    {
        if (!sources.isPlayGamesSignedIn() || !sources.isNetworkReachable())
        {
            ReportBackup(false);
            return;
        }

        byte[] bytes;
        try
        {
            bytes = Encoding.UTF8.GetBytes(DataToString());
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError(e.Message);
            ReportBackup(false);
            return;
        }

        sources.savedGame(saveFileName, bytes, ReportBackup);
    }

    /// <summary>
    /// Restores the per-account flags from the Play Games saved game; <c>EVENT_BACKUP_LOAD</c> carries the outcome,
    /// false when not signed in, offline, without data or when the string holds no readable flags.
    /// </summary>
    public void RestoreFromCloud()
    {
        if (!sources.isPlayGamesSignedIn() || !sources.isNetworkReachable())
        {
            ReportRestore(null);
            return;
        }

        sources.openGame(saveFileName, ReportRestore);
    }

    private static void ReportBackup(bool ok)
    {
        Debug.LogWarning("delegateGameSave - Success - " + (ok ? "True" : "False"));
        JxEventListener.Broadcast(GameEvents.EVENT_BACKUP_SAVE, ok);
    }

    private void ReportRestore(byte[]? data)
    {
        if (data is not { Length: > 0 })
        {
            Debug.LogWarning("delegateGameLoad - 실패");
            JxEventListener.Broadcast(GameEvents.EVENT_BACKUP_LOAD, false);
            return;
        }

        Debug.LogWarning("delegateGameLoad - 성공");
        JxEventListener.Broadcast(GameEvents.EVENT_BACKUP_LOAD, StringToData(Encoding.UTF8.GetString(data), false));
    }

    // Reads the eight values of a cloud save string into a record of their own; the live data stays untouched.
    private static bool TryReadCloudValues(string text, out CloudValues values)
    {
        values = new CloudValues();
        SaveStore store;
        try
        {
            store = SaveStore.FromText(text);
        }
        catch (SaveDataException e)
        {
            Debug.LogError($"GameSaveData.StringToData: the cloud save string cannot be read ({e.Status})");
            return false;
        }

        var failed = new List<string>();
        T Read<T>(string key)
        {
            var read = store.Read<T>(key);
            if (!read.Found || read.Value is null)
            {
                failed.Add($"{key} ({read.Status})");
            }

            return read.Value;
        }

        values.level = Read<int>("level");
        values.exp = Read<long>("exp");
        values.gold = Read<long>("gold");
        values.gem = Read<long>("gem");
        values.parts = Read<int>("parts");
        values.wave = Read<int>("wave");
        values.units = Read<SortedList<int, KvInven.Unit>>("unit") ?? [];
        values.cannons = Read<List<KvInven.SecondaryWeapon>>("cannon") ?? [];
        if (values.units.Values.Any(u => u is null) || values.cannons.Any(c => c is null || c.listSecondaryWeaponAmmo is null || c.listSecondaryWeaponAmmo.Any(b => b is null)))
        {
            failed.Add("unit or cannon (empty record)");
        }

        if (failed.Count > 0)
        {
            Debug.LogError("GameSaveData.StringToData: the cloud save string lacks or mistypes " + string.Join(", ", failed) + "; nothing was changed");
            return false;
        }

        if (OutOfRange(values) is { } wrong)
        {
            Debug.LogError("GameSaveData.StringToData: the cloud save string holds " + wrong + "; nothing was changed");
            return false;
        }

        return true;
    }

    /// <summary>The first value no play can reach (the values themselves stay out of the log), or null.</summary>
    private static string? OutOfRange(CloudValues v)
    {
        // Holdings come from the server's item records, whose quantities are 32-bit.
        static bool Amount(long value) => value is >= 0 and <= int.MaxValue;

        var ships = KvInven.sources.dataPlayerShipTable;
        var shipKnown = ships is null || ships.GetKeys().Count == 0 ? v.level >= 1 : ships.Contains(v.level);
        if (!shipKnown)
        {
            return "a ship level outside the ship table";
        }

        if (v.exp < 0 || !Amount(v.gold) || !Amount(v.gem) || !Amount(v.parts))
        {
            return "an amount below 0 or beyond what the server can hold";
        }

        if (v.wave < 1)
        {
            return "a wave below 1";
        }

        foreach (var (key, unit) in v.units)
        {
            if (key != unit.tableID || unit.qty < 0 || unit.level < 0)
            {
                return "a knight filed under another id, or with a negative quantity or level";
            }
        }

        var slots = new HashSet<int>();
        foreach (var cannon in v.cannons)
        {
            if (!slots.Add(cannon.secondaryWeaponSlot) || cannon.secondaryWeaponSlot < 0 || cannon.secondaryWeaponLevel < 1
                || cannon.listSecondaryWeaponAmmo.Any(ball => ball.level < 0))
            {
                return "a cannon slot twice, or a cannon or ball level out of range";
            }
        }

        return null;
    }

    private sealed class CloudValues
    {
        public int level;
        public long exp;
        public long gold;
        public long gem;
        public int parts;
        public int wave;
        public SortedList<int, KvInven.Unit> units = [];
        public List<KvInven.SecondaryWeapon> cannons = [];
    }
}

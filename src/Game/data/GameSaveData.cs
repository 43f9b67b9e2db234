using System.Globalization;
using System.Reflection;
using Engine;

namespace Game;

/// <summary>
/// The save object: the per-account flags in the local flag file, the daily-mission values in the encrypted
/// preferences, the advert cool-down and the cloud save string. The application root owns one.
/// </summary>
public partial class GameSaveData
{
    /// <summary>The Play Games saved game of the cloud save string, named in the configuration.</summary>
    public static string saveFileName => JxGPGS.CloudSaveName;

    /// <summary>The flag file.</summary>
    public const string LOCAL_INFO = "morvak_local" + SaveLibrary.FileExtension;

    public const string USER_INFO = "morvak_user" + SaveLibrary.FileExtension;
    public const string seperator = "|";
    public const string seperatorSub = "^";
    public const string seperatorTop = "#";
    public const string constBackupTagKnightUpgrade = "_TAG_KNIGHT_UPGRADE";
    public const string constBackupTagCannon = "_TAG_CANNON";

    /// <summary>Suffix of every daily-mission key in the encrypted preferences.</summary>
    public const string EncodedSuffix = "_ecoded";

    public const string KEY_LAST_DAY_OF_PLAYING = "_LAST_DAY_OF_PLAYING";
    public const string KEY_DAILY_MISSION_PROGRESS = "_DAILY_MISSION_PROGRESS_";
    public const string KEY_DAILY_MISSION_COMPLETE_STATUS = "_DAILY_MISSION_COMPLETE_STATUS_";
    public const string KEY_DAILY_MISSION_REWARDED_STATUS = "_DAILY_MISSION_REWARDED_STATUS_";

    private const string Empty = "EMPTY";
    private const int MissionCount = 4;

    // A text no plain preference holds: tells "not stored as text" from a stored value.
    private const string NotText = "\u0000not-text\u0000";

    /// <summary>The flags in the order they are saved and loaded.</summary>
    [StaticCache("the flag fields of the class, found once by reflection")]
    private static readonly FieldInfo[] FlagFields = [.. new[]
    {
        "playTime", "doneReview", "prevReviewPopup", "language", "doneTip", "saveTime", "clearWaveTimes",
        "prevSharePopup", "tipSkillDisplay1", "tipSkillDisplay2", "tipSkillDisplay3", "tipFull", "guideRemoveManage",
        "guideUseMetheo", "guideWeaponManage", "guideUseSpearDisplay", "guideWeaponUpgrade", "guideGradeUpgrade",
        "tipManageWeapon", "tipManageCannon", "tipBulletIcon", "tipWeaponBuy", "guideTutorial", "guideCannonBuy",
        "guideCannonUpgrade", "guideRegister", "lastAdDisplay",
    }.Select(name => typeof(GameSaveVariable).GetField(name) ?? throw new MissingFieldException(nameof(GameSaveVariable), name))];

    /// <summary>What the save objects read outside themselves.</summary>
    public static GameSaveSources sources = new();

    [ResetsStatics(nameof(sources))]
    internal static void ResetStatics() => sources = new();

    public bool dataInited;

    /// <summary>A sign-in to the game server succeeded: from now on the flags are written under <paramref name="idx"/>, read from its record first.</summary>
    public static void SignedIn(uint idx)
    {
        sources.signedInAccount = idx > 0 ? () => idx : null;

        // A new account uploads its goods rather than reading them, so its flags are read here: a guest made after a
        // log-out must not carry the last account's flags in memory.
        KvApplication.Static?.Load();
    }

    /// <summary>Log-out: the flags are no longer anyone's until the next sign-in.</summary>
    public static void SignedOut() => sources.signedInAccount = null;

    /// <summary>The live flags, read and written directly by their users.</summary>
    public GameSaveVariable origin = new();

    /// <summary>The flags as last written: only fields that differ from it are written again.</summary>
    public GameSaveVariable bakcup = new();

    public bool bReset;

    // The account whose flags the record holds; another account's load starts from the defaults.
    private uint? flagsAccount;

    /// <summary>Saves the flags of the signed-in account; does nothing while nobody is signed in.</summary>
    public void SaveToPlayerPrefs()
    {
        if (sources.signedInAccount?.Invoke() is { } idx)
        {
            SaveLocalInfo(idx);
        }
    }

    /// <summary>Loads the flags of the signed-in account; does nothing while nobody is signed in.</summary>
    public void LoadFromPlayerPrefs()
    {
        if (sources.signedInAccount?.Invoke() is { } idx)
        {
            LoadLocalInfo(idx);
        }
    }

    /// <summary>Writes every flag that changed since the last write under the account's keys; the text is always empty.</summary>
    public string SaveLocalInfo(uint idx)
    {
        if (flagsAccount is { } held && held != idx)
        {
            // The record still holds another account's flags: never write them under this one.
            LoadLocalInfo(idx);
        }

        flagsAccount = idx;
        origin.saveTime = Clock.Now;
        var changed = FlagFields.Where(f => !Equals(f.GetValue(origin), f.GetValue(bakcup))).ToList();
        try
        {
            FlagFile().Update(store =>
            {
                foreach (var field in changed)
                {
                    var key = KeyOf(idx, field);
                    if (field.FieldType == typeof(DateTime))
                    {
                        store.Set(key, (DateTime)field.GetValue(origin)!);
                    }
                    else
                    {
                        store.Set(key, (int)field.GetValue(origin)!);
                    }
                }
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The changes stay pending, so the next save writes them again.
            Debug.LogError($"GameSaveData: flags of account {idx} not written to {LOCAL_INFO}: {e.Message}");
            return "";
        }

        BackupLocalInfo();
        return "";
    }

    /// <summary>Reads every flag of the account, each defaulting to its value in memory; sets <see cref="dataInited"/>.</summary>
    public void LoadLocalInfo(uint idx)
    {
        if (flagsAccount is { } held && held != idx)
        {
            origin = new GameSaveVariable();
            bakcup = new GameSaveVariable();
        }

        flagsAccount = idx;
        try
        {
            var store = FlagFile().ReadAll();
            foreach (var field in FlagFields)
            {
                var key = KeyOf(idx, field);
                var status = field.FieldType == typeof(DateTime) ? ReadInto<DateTime>(store, key, field) : ReadInto<int>(store, key, field);
                if (status is not (SaveStatus.Ok or SaveStatus.KeyMissing))
                {
                    Debug.LogError($"GameSaveData: flag {key} in {LOCAL_INFO} cannot be read ({status}); it keeps its value");
                }
            }
        }
        catch (SaveDataException e) when (e.Status == SaveStatus.FileMissing)
        {
            // No flags stored on this device yet: the values in memory stand.
            LogMgr.Instance.Log("<KvApplication> LoadLocalInfo not found!");
        }
        catch (SaveDataException e)
        {
            Debug.LogError($"GameSaveData: {e.Message}");
        }

        dataInited = true;
    }

    /// <summary>Takes a copy of every field of <see cref="origin"/> as the record last written.</summary>
    public void BackupLocalInfo() => bakcup = origin.Copy();

    /// <summary>Notes the shop's free-gem advert now and saves.</summary>
    public void SaveADDisplayTime()
    {
        origin.lastAdDisplay = Clock.Now;
        SaveToPlayerPrefs();
    }

    /// <summary>The advert time lives in the flags, which are already loaded.</summary>
    public void LoadAdDisplayTime()
    {
    }

    /// <summary>"m:ss" until the next free-gem advert, or null when it is available.</summary>
    public string? GetRemainAdDisplayTime()
    {
        var interval = KvConfig.Static?.adDisplayInterval ?? 0;
        double remaining = interval - (Clock.Now - origin.lastAdDisplay).TotalSeconds;
        if (remaining <= 0)
        {
            return null;
        }

        int s = (int)remaining;
        return string.Format(CultureInfo.InvariantCulture, "{0:D1}:{1:D2}", s / 60, s % 60);
    }

    /// <summary>Stores today's day key and "0" for the twelve daily-mission values; the inventory is not touched.</summary>
    public void InitializeDailyMissionStatus()
    {
        var values = new List<KeyValuePair<string, string>> { new(KEY_LAST_DAY_OF_PLAYING + EncodedSuffix, TimeMgr.instance.GetYearMonthDay()) };
        foreach (var prefix in MissionKeyPrefixes)
        {
            for (int i = 1; i <= MissionCount; i++)
            {
                values.Add(new(prefix + i + EncodedSuffix, "0"));
            }
        }

        EncryptedPlayerPrefs.SetStrings(values);
    }

    /// <summary>Stores today's day key and the inventory's twelve daily-mission values.</summary>
    public void SaveDailyMissionStatus()
    {
        var inven = KvInven.Static;
        if (inven is null)
        {
            Debug.LogWarning("GameSaveData: no inventory; the daily-mission values are not saved");
            return;
        }

        var values = new List<KeyValuePair<string, string>> { new(KEY_LAST_DAY_OF_PLAYING + EncodedSuffix, TimeMgr.instance.GetYearMonthDay()) };
        for (int kind = 0; kind < MissionKeyPrefixes.Length; kind++)
        {
            for (int i = 0; i < MissionCount; i++)
            {
                values.Add(new(MissionKeyPrefixes[kind] + (i + 1) + EncodedSuffix, MissionValue(inven, kind, i).ToString(CultureInfo.InvariantCulture)));
            }
        }

        EncryptedPlayerPrefs.SetStrings(values);
        PlayerPrefs.Save();
    }

    /// <summary>Reads the daily-mission values into the inventory; a new day starts them all at 0.</summary>
    public void LoadDailyMissionStatus()
    {
        var today = TimeMgr.instance.GetYearMonthDay();
        var last = GetString(KEY_LAST_DAY_OF_PLAYING, Empty);
        if (last == Empty || last != today)
        {
            InitializeDailyMissionStatus();
        }

        var inven = KvInven.Static;
        if (inven is null)
        {
            Debug.LogWarning("GameSaveData: no inventory; the daily-mission values are not loaded");
            return;
        }

        inven.DailyMissionLastRecordedDay = GetString(KEY_LAST_DAY_OF_PLAYING, Empty);
        for (int kind = 0; kind < MissionKeyPrefixes.Length; kind++)
        {
            for (int i = 0; i < MissionCount; i++)
            {
                var key = MissionKeyPrefixes[kind] + (i + 1);
                var text = GetString(key, Empty);
                int value = text == Empty ? 0 : ParseOrZero(text, key);
                SetMissionValue(inven, kind, i, value);
            }
        }

        for (int i = 0; i < MissionCount; i++)
        {
            int row = 10000 + i + 1;
            var text = KvData.Static?.GetDailyMissionData(row, "required_count");
            inven.SetDailyMissionMaxCount(i, ParseOrZero(text, $"dailymission row {row} required_count"));
        }
    }

    /// <summary>Stores <paramref name="value"/> under the key with its suffix in the encrypted preferences.</summary>
    public static void SetString(string key, string value) => EncryptedPlayerPrefs.SetString(key + EncodedSuffix, value);

    /// <summary>
    /// The encrypted value of the key, or <paramref name="defaultValue"/>. A value that an older version kept
    /// as a plain preference moves into the encrypted store on its first read and the plain key is deleted.
    /// </summary>
    public static string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (EncryptedPlayerPrefs.TryGetData<string>(key + EncodedSuffix, out var value))
        {
            return value;
        }

        if (!PlayerPrefs.HasKey(key))
        {
            return defaultValue;
        }

        var plain = PlayerPrefs.GetString(key, NotText);
        if (plain == NotText)
        {
            return defaultValue;
        }

        SetString(key, plain);
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
        return plain;
    }

    [StaticCache("fixed preference key names")]
    private static readonly string[] MissionKeyPrefixes = [KEY_DAILY_MISSION_PROGRESS, KEY_DAILY_MISSION_COMPLETE_STATUS, KEY_DAILY_MISSION_REWARDED_STATUS];

    private static SaveFile FlagFile() => new(LocalStorage.Current.PathOf(LOCAL_INFO)) { WhenLost = "the tip and guide flags of this device start afresh" };

    private static string KeyOf(uint idx, FieldInfo field) => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", idx, field.Name);

    private SaveStatus ReadInto<T>(SaveStore store, string key, FieldInfo field)
    {
        var read = store.Read<T>(key);
        if (read.Found)
        {
            field.SetValue(origin, read.Value);
        }

        return read.Status;
    }

    private static int ParseOrZero(string? text, string what)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        Debug.LogWarning($"GameSaveData: {what} is not a whole number; read as 0");
        return 0;
    }

    private static int MissionValue(KvInven inven, int kind, int i) => kind switch
    {
        0 => inven.GetDailyMissionProgressCount(i),
        1 => inven.GetDailyMissionCompleteStatus(i),
        _ => inven.GetDailyMissionRewardedStatus(i),
    };

    private static void SetMissionValue(KvInven inven, int kind, int i, int value)
    {
        switch (kind)
        {
            case 0:
                inven.SetDailyMissionProgressCount(i, value);
                break;
            case 1:
                inven.SetDailyMissionCompleteStatus(i, value);
                break;
            default:
                inven.SetDailyMissionRewardedStatus(i, value);
                break;
        }
    }
}

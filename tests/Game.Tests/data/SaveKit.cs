using Engine;

namespace Game.Tests.Data;

/// <summary>
/// A live inventory over a storage folder of its own, the encrypted preferences set up with a test password and
/// account 5012 signed in; tests using it belong to the "GameStatics" collection.
/// </summary>
internal sealed class SaveKit : IDisposable
{
    public const string Password = "TestOnlyPassword0042";
    public const uint Account = 5012;

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "rk-saves-" + Guid.NewGuid().ToString("N"));
    public readonly InvenKit Inven;
    public readonly GameSaveData Save = new();
    public uint? SignedIn = Account;

    private readonly IDisposable storage;

    public SaveKit()
    {
        Inven = new InvenKit();
        storage = LocalStorage.Use(new LocalStorage(Folder));
        EncryptedPlayerPrefs.Init(Password);
        GameSaveData.sources.signedInAccount = () => SignedIn;

        // The table hub with only its daily-mission table: required counts 2 to 5.
        var hub = new GameObject("hub");
        hub.SetActive(false);
        KvData.Static = hub.AddComponent<KvData>();
        KvData.Static.dataDailyMissionTable.LoadFromText("Data/dailymission", "id,mission_text_id,reward_type,gem,required_count\n10001,1,gem,5,2\n10002,2,gem,5,3\n10003,3,gold,500,4\n10004,4,gem,20,5", 0, false);
    }

    public ManualClock Clock => Inven.Clock;

    /// <summary>The flag file as it is on disk.</summary>
    public SaveFile FlagFile => LocalStorage.Current.OpenFile(GameSaveData.LOCAL_INFO);

    public void Dispose()
    {
        Inven.Dispose();
        storage.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

namespace Game;

/// <summary>The save object the root owns, its forwards, the gates read from its flags, and the selected language.</summary>
public partial class KvApplication
{
    /// <summary>The save object, made when the root is created.</summary>
    public GameSaveData saveData { get; private set; } = null!;

    /// <summary>Writes the save object's flags of the signed-in account.</summary>
    public void Save() => saveData.SaveToPlayerPrefs();

    /// <summary>Reads the save object's flags of the signed-in account, then calls the callback with it.</summary>
    public void Load(Action<GameSaveData>? callback = null)
    {
        saveData.LoadFromPlayerPrefs();
        callback?.Invoke(saveData);
    }

    public void SaveGameRecent() => saveData.SaveGameRecent();

    public void LoadGameRecent() => saveData.LoadGameRecent();

    public void InitializeDailyMissionStatus() => saveData.InitializeDailyMissionStatus();

    public void SaveDailyMissionStatus() => saveData.SaveDailyMissionStatus();

    public void LoadDailyMissionStatus() => saveData.LoadDailyMissionStatus();

    /// <summary>Writes the cloud save string to the Play Games saved game; <c>EVENT_BACKUP_SAVE</c> carries the outcome.</summary>
    public void BackupToCloud() => saveData.BackupToCloud();

    /// <summary>Reads the Play Games saved game into the save object; <c>EVENT_BACKUP_LOAD</c> carries the outcome.</summary>
    public void RestoreFromCloud() => saveData.RestoreFromCloud();

    public bool IsDoneTip() => saveData.origin.doneTip > 0;

    public void DoneTip()
    {
        saveData.origin.doneTip++;
        Save();
    }

    /// <summary>The meteor spell: its guide was shown often enough, or the ship is above level 3.</summary>
    public bool CanUseMetho() =>
        saveData.origin.guideUseMetheo >= (KvConfig.Static?.displayMethoUseGuideCount ?? 1) || ShipLevel() > 3;

    /// <summary>The spear-trap spell: its guide was shown often enough, or the ship is above level 1.</summary>
    public bool CanUseSpear() =>
        saveData.origin.guideUseSpearDisplay >= (KvConfig.Static?.displaySpearUseGuideCount ?? 1) || ShipLevel() > 1;

    public bool CanManageKnight() =>
        saveData.origin.guideRemoveManage >= (KvConfig.Static?.displayKnightManageGuideCount ?? 1);

    public bool CanUseManageKnight() =>
        KvInven.Static is { } inven && (inven.shipLevel > 1 || inven.waveMax > 1 || inven.stageCurrent == 4);

    private static int ShipLevel() => KvInven.Static?.shipLevel ?? 1;

    partial void InitEncryptedPreferences() => EncryptedPlayerPrefs.Init(EncryptedPlayerPrefs.privateKey);

    partial void SelectLanguage(int language)
    {
        if (KvData.Static is { } data)
        {
            data.languageSelected = (KvLanguage)language;
        }
    }

    partial void CreateSaveData()
    {
        saveData = new GameSaveData();
        KvInven.sources.initializeDailyMissionStatus = InitializeDailyMissionStatus;
        GameSaveData.sources.saveApplication = Save;
    }

    partial void SaveOnDestroy() => saveData?.SaveToPlayerPrefs();
}

/*
 * Gives tests a known starting point by writing start values into the static state of the game's
 * classes. Reset drops singletons, replaces source objects, empties shared lists and calls the
 * reset methods some classes have. Since this state belongs to the whole process, no test that
 * uses it may run beside another.
 */
namespace Game.Tests;

/// <summary>Puts every game-level static back to its start value; tests of the "GameStatics" collection call it.</summary>
internal static class GameStatics
{
    /// <summary>
    /// These three start values are taken once, when this class is initialised, so Reset must be
    /// called before a test replaces one of them. Otherwise the replacement would be kept as the
    /// start value.
    /// </summary>
    private static readonly Func<string, string?> ShippedTables = JxCSVLoader.TextSource;
    private static readonly Func<string> DeviceLanguage = KvApplication.deviceLanguage;
    private static readonly Func<bool> DevelopmentBuild = KvSceneStarter.isDevelopmentBuild;

    public static void Reset()
    {
        JxCSVLoader.TextSource = ShippedTables;
        KvData.Static = null;
        JxEventListener.ResetForTests();
        JxObjectPool.Static = null;
        JxObjectPool.TemplateSource = JxObjectPool.LoadTemplates;
        JxObjectPool.TakeLog = null;
        KvConfig.Static = null;
        KvGameMaster.Static = null;
        KvGameMaster.gameMode = GameMode.NORMAL;
        KvGameMaster.SkipCrashPieceEffectWhenMeteor = false;
        KvInven.Static = null;
        // A new object also discards any member a test swapped on the old one.
        KvInven.sources = new KvInvenSources();
        KvCloudData.Static = null;
        GameSaveData.sources = new GameSaveSources();
        EncryptedPlayerPrefs.ResetForTests();
        TimeMgr.s_instance = null;
        Engine.Services.PlatformServices.Current = null;
        JxUtil.ResetSoundState();
        KvSoundManager.Static = null;
        JxUtil.LocalZone = TimeZoneInfo.Local;
        LogMgr.Enabled = false;
        TestOptionCtrl.Option = 0;
        KvSceneManager.Static = null;
        // The list is emptied in place, so code that already holds a reference to it sees the
        // change.
        KvUIPopup.listActivae.Clear();
        PopupCtrl.platform = new LocalPopupPlatform();
        PopupMgr.Static = null;
        KvApplication.Static = null;
        KvApplication.startFailed = false;
        KvApplication.deviceLanguage = DeviceLanguage;
        KvApplication.resumeGameMaster = null;
        KvApplication.resumeMagicBox = null;
        KvApplication.resumeAdBuff = null;
        KvSceneStarter.isDevelopmentBuild = DevelopmentBuild;
        OfflineSignIn.buildStageRecords = static () => null;
        GraphicQualityMgr.lightShadowOption = static () => null;
        SignInWatch.Current = null;
        TimeScaleArbiter.Reset();
        KvUnitBlock.ResetStatics();
        BuffSystemMgr.Static = null;
        KvLightControl.Static = null;
        KvFxControl.listAutoDestruct.Clear();
    }
}

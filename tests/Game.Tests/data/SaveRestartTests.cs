/*
 * Checks that flags and daily missions saved in one run of the headless host come back in the next
 * run over the same folder. RunGame plays one lifetime: it resets the statics, opens the storage,
 * creates a session with a KvInven and a SaveRoot, and runs ten frames. SaveRoot loads in Start,
 * calls the test's action once from Update and saves the flags when destroyed. An Outcome carries
 * the values out, since the session is gone by the time the test compares them.
 */
using Engine;
using Engine.Raylib;
using Tests.Shared;

namespace Game.Tests.Data;

/// <summary>Two lifetimes of the headless desktop host over one data folder: what the first saves, the second loads.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class SaveRestartTests : IDisposable
{
    private const uint Account = 5012;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-restart-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// RunGame replaces the static configuration, so the earlier one is kept here for Dispose to
    /// put back.
    /// </summary>
    private readonly AppConfig configBefore = AppConfig.Current;

    public void Dispose()
    {
        AppConfig.Current = configBefore;
        GameStatics.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Fact]
    public void Flags_and_daily_missions_survive_a_restart_of_the_game()
    {
        var first = RunGame(root =>
        {
            root.saveData.origin.playTime++;
            root.saveData.origin.clearWaveTimes = 7;
            root.saveData.origin.guideUseMetheo = 2;
            root.saveData.SaveADDisplayTime();
            // Missions are counted from zero: index 2 comes back as progress3 and index 0 as
            // rewarded1.
            KvInven.Static!.SetDailyMissionProgressCount(2, 3);
            KvInven.Static.SetDailyMissionRewardedStatus(0, 1);
            root.saveData.SaveDailyMissionStatus();
        });
        Assert.Equal(1, first.playTime);
        Assert.True(File.Exists(Path.Combine(folder, GameSaveData.LOCAL_INFO)));

        // The second run loads playTime 1 from the first and raises it to 2, so a failed load
        // would show as 1 at the end.
        var second = RunGame(root => root.saveData.origin.playTime++);

        Assert.NotSame(first.host, second.host);
        Assert.Equal((1, 7, 2), (second.loaded.playTime, second.loaded.clearWaveTimes, second.loaded.guideUseMetheo));
        Assert.Equal(first.lastAdDisplay, second.loaded.lastAdDisplay);
        Assert.Equal((3, 1), (second.progress3, second.rewarded1));
        Assert.Equal(2, second.playTime);
    }

    // One run of the game: fresh statics and storage objects, as a new process has, over the same folder.
    private Outcome RunGame(Action<SaveRoot> play)
    {
        GameStatics.Reset();
        // Both runs use the same password, because the second has to decrypt what the first wrote.
        AppConfig.Current = AppConfig.FromValues([new(EncryptedPlayerPrefs.PasswordSetting, "RestartTestPassword1")]);
        GameSaveData.sources.signedInAccount = () => Account;
        // Declared before the session and so disposed after it: the save in SaveRoot.OnDestroy
        // still reaches this folder.
        using var storage = LocalStorage.Use(new LocalStorage(folder));
        var outcome = new Outcome();
        using (var session = AppSession.TryCreate(new AppOptions { Headless = true, Frames = 10, TargetFps = 0 }, out var error))
        {
            Assert.NotNull(session);
            outcome.host = session.Host;
            new GameObject("inven").AddComponent<KvInven>();
            var root = new GameObject("01.Global").AddComponent<SaveRoot>();
            // Assigned after Awake has run but before session.Run, in time for the first Update.
            root.play = () =>
            {
                // A copy is needed because the action changes this same object; a plain reference
                // would show playTime after the increment, not as loaded.
                outcome.loaded = root.saveData.origin.Copy();
                outcome.progress3 = KvInven.Static!.GetDailyMissionProgressCount(2);
                outcome.rewarded1 = KvInven.Static.GetDailyMissionRewardedStatus(0);
                play(root);
                outcome.playTime = root.saveData.origin.playTime;
                outcome.lastAdDisplay = root.saveData.origin.lastAdDisplay;
            };
            Assert.Equal(10, session.Run());
            // Without this check a run whose action was never called would return an Outcome of
            // defaults.
            Assert.True(root.played);
        }

        return outcome;
    }

    private sealed class Outcome
    {
        public EngineHost? host;
        public GameSaveData.GameSaveVariable loaded = new();
        public int progress3;
        public int rewarded1;
        public int playTime;
        public DateTime lastAdDisplay;
    }

    /// <summary>Owns the save object as the application root does: loads after sign-in, saves the flags when destroyed.</summary>
    private sealed class SaveRoot : Behaviour
    {
        public GameSaveData saveData = null!;
        public Action? play;
        public bool played;

        /// <summary>
        /// The encryption is set up before the save object exists, and both are ready before Start
        /// loads.
        /// </summary>
        protected override void Awake()
        {
            EncryptedPlayerPrefs.Init(EncryptedPlayerPrefs.privateKey);
            saveData = new GameSaveData();
            DontDestroyOnLoad(gameObject);
        }

        protected override void Start()
        {
            saveData.LoadFromPlayerPrefs();
            saveData.LoadDailyMissionStatus();
        }

        protected override void Update()
        {
            // Waiting for frame 3 puts the action after Start's loading and well inside the ten
            // frames. The flag is set before the call, so the action cannot run twice.
            if (!played && Time.frameCount >= 3)
            {
                played = true;
                play?.Invoke();
            }
        }

        /// <summary>
        /// Covers the flags only; daily missions are kept because the test's action saves them
        /// itself.
        /// </summary>
        protected override void OnDestroy()
        {
            saveData.SaveToPlayerPrefs();
        }
    }
}

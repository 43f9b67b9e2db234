/*
 * Covers the root component KvApplication and the TimeScaleArbiter that decides the time scale.
 * The root applies the refresh rate and the language as soon as it is added, so a test puts those
 * inputs in place before it calls CreateRoot. The other tests act on a finished root: slow motion,
 * waits on unscaled time, the steps run on resume and the cloud backup. Most open an AppTestKit
 * first and step frames through it.
 */
using Engine;
using Engine.Graphics;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvApplicationTests : GameStaticsTest
{
    /// <summary>
    /// The count is the whole number of times 60 goes into the rate: 119 gives 1, 120 gives 2 and
    /// 239 still gives 2.
    /// </summary>
    [Theory]
    [InlineData(60, 1)]
    [InlineData(90, 1)]
    [InlineData(119, 1)]
    [InlineData(120, 2)]
    [InlineData(144, 2)]
    [InlineData(239, 2)]
    [InlineData(240, 3)]
    public void Vertical_sync_follows_the_refresh_rate(int hertz, int count)
    {
        Assert.Equal(count, KvApplication.VSyncCountFor(hertz));
        GraphicsSystem.Of(host).Display.RefreshRate = hertz;
        using var kit = new AppTestKit(host, registerScenes: false);
        CreateRoot();
        Assert.Equal(count, QualitySettings.vSyncCount);
        Assert.Equal(-1, GraphicsSystem.Of(host).Display.TargetFrameRate);
    }

    /// <summary>
    /// The width is 1280 * w / h with the fraction dropped: 1280 * 1080 / 2340 is 590.8 and becomes
    /// 590.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 590)]
    [InlineData(1080, 1920, 720)]
    [InlineData(720, 1280, 720)]
    [InlineData(1440, 2560, 720)]
    [InlineData(1280, 720, 2275)]
    public void The_render_resolution_is_1280_high_and_as_wide_as_the_aspect(int w, int h, int width) =>
        Assert.Equal((width, 1280), KvApplication.RenderResolution(w, h));

    /// <summary>
    /// A stored value of -1 means nothing was stored. Only then does the device language count:
    /// Korean gives 23, Japanese and English give 10. A stored 22 wins over a Korean device.
    /// </summary>
    [Theory]
    [InlineData("Japanese", -1, 10)]
    [InlineData("Korean", -1, 23)]
    [InlineData("English", -1, 10)]
    [InlineData("Korean", 22, 22)]
    public void The_first_start_chooses_and_stores_the_language(string device, int stored, int expected)
    {
        using var kit = new AppTestKit(host, registerScenes: false);
        KvApplication.deviceLanguage = () => device;
        if (stored != -1)
        {
            PlayerPrefs.SetInt(KvApplication.KeyLanguage, stored);
        }

        // The data object has to exist before the root, which writes the chosen language into it.
        var data = new GameObject(host, "Data").AddComponent<KvData>();
        var root = CreateRoot();
        Assert.Equal(expected, PlayerPrefs.GetInt(KvApplication.KeyLanguage, -1));
        Assert.Equal((KvLanguage)expected, data.languageSelected);
        Assert.True(root.gameObject.isPersistent);
        Assert.Same(root, KvApplication.Static);
        Assert.NotNull(root.saveData);
    }

    /// <summary>
    /// A pause beats a slow motion, and each is tracked separately. In SPp the 0.2 comes back once
    /// the popup closes; in SPsp the slow motion ended during the pause, so closing gives 1. Pauses
    /// are counted: PPp leaves one open and the scale at 0.
    /// </summary>
    [Theory]
    // Each step: P open a pausing popup, p close one, S start a slow motion at 0.2, s end it.
    [InlineData("S", 0.2f)]
    [InlineData("Ss", 1f)]
    [InlineData("PS", 0f)]
    [InlineData("PSs", 0f)]
    [InlineData("SPp", 0.2f)]
    [InlineData("SPsp", 1f)]
    [InlineData("PPp", 0f)]
    [InlineData("Ppp", 1f)]
    public void One_arbiter_sets_the_time_scale(string steps, float expected)
    {
        host.MakeCurrent();
        foreach (var step in steps)
        {
            switch (step)
            {
                case 'P': TimeScaleArbiter.PausingOpened(); break;
                case 'p': TimeScaleArbiter.PausingClosed(); break;
                case 'S': TimeScaleArbiter.SlowMotionStarted(0.2f); break;
                default: TimeScaleArbiter.SlowMotionEnded(); break;
            }
        }

        Assert.Equal(expected, Time.timeScale);
    }

    [Fact]
    public void A_slow_motion_runs_on_real_time_and_a_second_one_is_ignored()
    {
        using var kit = new AppTestKit(host, registerScenes: false);
        var root = CreateRoot();
        root.SlowTime(1f, 0.2f);
        // Ignored entirely: the scale stays at 0.2 and the end does not move from one second to
        // three.
        root.SlowTime(3f, 0.5f);
        Assert.Equal(0.2f, Time.timeScale);
        // The slow motion is still on after 59 frames and over three frames later, about one
        // second. Measured in game time at 0.2 it would last five times as long.
        kit.Frames(59);
        Assert.True(root.onSlowTime);

        // A pausing popup opened during the slow motion keeps play still after it ends.
        TimeScaleArbiter.PausingOpened();
        kit.Frames(3);
        Assert.False(root.onSlowTime);
        Assert.Equal(0f, Time.timeScale);
        TimeScaleArbiter.PausingClosed();
        Assert.Equal(1f, Time.timeScale);

        root.SlowTime(0.5f, 0.2f);
        Assert.Equal(0.2f, Time.timeScale);
    }

    [Fact]
    public void The_unscaled_wait_ends_once_its_seconds_have_passed_while_play_is_paused()
    {
        using var kit = new AppTestKit(host, registerScenes: false);
        var root = CreateRoot();
        TimeScaleArbiter.PausingOpened();
        var done = false;
        // Game time stands still here, so a wait on scaled time would never end. This one is still
        // open after 30 frames and over after 32.
        root.StartCoroutine(Wait());
        kit.Frames(30);
        Assert.False(done);
        kit.Frames(2);
        Assert.True(done);

        System.Collections.IEnumerator Wait()
        {
            yield return root.WaitforSecondUnscaled(0.5f);
            done = true;
        }
    }

    [Fact]
    public void Resume_runs_once_at_a_time_only_while_signed_in_and_stops_at_a_failed_step()
    {
        using var kit = new AppTestKit(host, registerScenes: false);
        var root = CreateRoot();
        var calls = new List<string>();
        // Holds the GameMaster step open, so that the second StartResume arrives while the first
        // is still running.
        var gate = new TaskCompletionSource();
        KvApplication.SetResumeStep(ResumeStep.AdBuff, () => { calls.Add("buff"); return Task.CompletedTask; });
        KvApplication.SetResumeStep(ResumeStep.MagicBox, () => { calls.Add("box"); return Task.FromException(new InvalidOperationException("box")); });
        Func<Task?> master = () => { calls.Add("master"); return gate.Task; };
        KvApplication.SetResumeStep(ResumeStep.GameMaster, master);

        // Nobody is signed in yet, so no step may run.
        root.StartResume();
        Assert.Empty(calls);

        var signIn = new GameObject(host, "SignIn").AddComponent<OfflineSignIn>();
        root.StartCoroutine(signIn.CoroutineNetworkConnectCheck());
        root.StartResume();
        root.StartResume();
        Assert.True(root.resume_processing);
        gate.SetResult();
        kit.Frames(2);
        // The steps were registered as buff, box, master but run in a fixed order with master
        // first. The failing box ends the pass, so buff never appears.
        Assert.Equal(["master", "box"], calls);
        Assert.False(root.resume_processing);

        root.StartResume();
        // The gate's task is already complete, so this pass reaches the failing step without a
        // frame in between.
        Assert.Equal(["master", "box", "master", "box"], calls);

        // A manager going away takes only its own routine off its step.
        KvApplication.ClearResumeStep(ResumeStep.MagicBox, () => Task.CompletedTask);
        // A step is cleared only by the delegate that was registered, which is why master is kept
        // in a variable. The fresh lambda passed for MagicBox matches nothing, so box still runs
        // afterwards.
        KvApplication.ClearResumeStep(ResumeStep.GameMaster, master);
        root.StartResume();
        Assert.Equal(["master", "box", "master", "box", "box"], calls);
    }

    [Fact]
    public void A_cloud_backup_while_offline_reports_failure_before_it_returns()
    {
        using var kit = new AppTestKit(host, registerScenes: false);
        var root = CreateRoot();
        var probe = new GameObject(host, "Probe").AddComponent<BackupProbe>();
        JxEventListener.AddListener("EVENT_BACKUP_SAVE", probe);
        root.BackupToCloud();
        // No frame is stepped before this check: the event arrives inside the BackupToCloud call.
        Assert.Equal([false], probe.results);
        Assert.False(root.IsDoneTip());
        root.DoneTip();
        Assert.True(root.IsDoneTip());
    }

    private KvApplication CreateRoot() => new GameObject(host, KvSceneStarter.GlobalName).AddComponent<KvApplication>();

    private sealed class BackupProbe : Behaviour
    {
        public readonly List<bool> results = [];

        /// <summary>
        /// The event is delivered by method name, so this name must equal the text passed to
        /// AddListener.
        /// </summary>
        public void EVENT_BACKUP_SAVE(bool ok) => results.Add(ok);
    }
}

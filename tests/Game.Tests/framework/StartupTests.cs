/*
 * Runs the game's start-up on a test host, from the boot logo through the loading scene to the
 * lobby, and checks timing, scene order and the persistent root objects. AppTestKit advances
 * frames and reports how many it took to reach a scene, a positive number meaning that it got
 * there. Tests replace static hooks such as KvBack.readyToLoad or KvApplication.deviceLanguage
 * before the scene that reads them runs. Because of that static state the class belongs to the
 * GameStatics collection.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class StartupTests : GameStaticsTest
{
    [Fact]
    public void Start_up_runs_from_the_logo_through_the_table_read_to_the_lobby()
    {
        using var kit = new AppTestKit(host);
        GameScenes.Start(host);
        Assert.Equal(GameScenes.BootSceneName, kit.Scene);

        // The loading scene is ready long before a second has passed; the logo still stays that second.
        var toLoading = kit.FramesUntil(KvBack.LoadSceneName);
        Assert.InRange(toLoading, 60, 63);
        Assert.Equal(1, CountRoots(KvSceneStarter.GlobalName));
        Assert.Equal(1, CountRoots(KvSceneStarter.PoolName));
        Assert.NotNull(KvData.Static);
        // Fetched while the loading scene is current; the reference is read again after the play
        // scene has taken over.
        var bar = GameObject.Find("ImageReadProgress")!.GetComponent<Engine.UI.Image>()!;

        var toPlay = kit.FramesUntil(KvSceneManager.PlaySceneName);
        Assert.True(toPlay > 0, "the play scene was never reached");
        Assert.Equal(1f, bar.fillAmount);
        Assert.True(KvData.Static!.dataStageTable.readDone);
        Assert.True(SignInWatch.Current!.isLogined);
        // Gives the fade into the play scene a second to finish before its end state is checked.
        kit.Frames(60);
        Assert.False(KvSceneManager.Static!.onFading);
        Assert.False(KvSceneManager.Static.imageFade!.gameObject.activeSelf);
        Assert.Equal(KvGameMaster.State.IDLE, KvGameMaster.Static!.m_State);

        // A language change reloads the play scene through the manager: a new lobby behind the fades.
        var lobby = GameObject.Find(PlayScene.LobbyCanvasName);
        KvSceneManager.Static.Load();
        Assert.True(kit.FramesUntilNew(PlayScene.LobbyCanvasName, lobby) > 0);
        Assert.Equal(KvSceneManager.PlaySceneName, kit.Scene);

        // Back to the title: the persistent objects are reused, not made again.
        var root = KvApplication.Static;
        JxEventListener.Broadcast("EVENT_GO_BACK_TO_TITLE");
        Assert.False(SignInWatch.Current.isLogined);
        SceneManager.LoadScene(KvBack.LoadSceneName);
        Assert.True(kit.FramesUntil(KvSceneManager.PlaySceneName) > 0);
        Assert.True(SignInWatch.Current.isLogined);
        Assert.Same(root, KvApplication.Static);
        Assert.Equal(1, CountRoots(KvSceneStarter.GlobalName));
    }

    /// <summary>
    /// At 60 frames a second the logo lasts 60 frames. A load of 6 frames is hidden behind it,
    /// while one of 120 outlasts it and sets the time itself.
    /// </summary>
    [Theory]
    [InlineData(6, 60, 63)]
    [InlineData(120, 120, 123)]
    public void The_boot_logo_stays_a_second_or_as_long_as_the_load_takes(int loadFrames, int atLeast, int atMost)
    {
        using var kit = new AppTestKit(host);
        GameScenes.Start(host);
        // Swaps in an empty loading scene that takes loadFrames to load, so that no real loading
        // work affects the count.
        SceneSystem.Of(host).Register(KvBack.LoadSceneName, static _ => { }, loadFrames);
        Assert.InRange(kit.FramesUntil(KvBack.LoadSceneName), atLeast, atMost);
    }

    [Fact]
    public void The_boot_waits_past_the_logo_for_what_the_loading_scene_needs()
    {
        using var kit = new AppTestKit(host);
        var ready = false;
        KvBack.readyToLoad = () => ready;
        GameScenes.Start(host);
        SceneSystem.Of(host).Register(KvBack.LoadSceneName, static _ => { }, 6);
        // Three seconds, well past the logo's 60 frames and the load's 6, so only the ready flag
        // can still hold the boot.
        kit.Frames(180);
        Assert.Equal(GameScenes.BootSceneName, kit.Scene);

        ready = true;
        Assert.InRange(kit.FramesUntil(KvBack.LoadSceneName), 1, 3);
    }

    [Fact]
    public void The_update_offer_holds_the_loading_screen_until_the_player_answers()
    {
        using var kit = new AppTestKit(host);
        // Goes straight to the loading scene, and the offer is raised before any frame runs, so
        // the table read has not begun.
        SceneSystem.Of(host).LoadNow(KvBack.LoadSceneName);
        JxEventListener.Broadcast("EVENT_UPDATE_APP");
        JxEventListener.Broadcast("EVENT_READ_TABLE", 0.5f);
        var bar = GameObject.Find("ImageReadProgress")!.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(0.5f, bar.fillAmount);
        // Two seconds without an answer: the scene stays and the stage table remains unread.
        kit.Frames(120);
        Assert.Equal(KvBack.LoadSceneName, kit.Scene);
        Assert.False(KvData.Static!.dataStageTable.readDone);

        // Declining removes the offer and lets the held loading go on to the play scene.
        GameObject.Find("Loading")!.GetComponent<KvLoading>()!.ON_CLICK_UPDATE_NO();
        Assert.Null(GameObject.Find("CanvasUpdate"));
        Assert.True(kit.FramesUntil(KvSceneManager.PlaySceneName) > 0);
    }

    /// <summary>
    /// The two screens choose separately. A Japanese device with nothing stored gets ImageLogoJpn
    /// at boot but ImageLogo while loading, and French falls back to ImageLogo on both. A stored
    /// language overrides the device on both screens.
    /// </summary>
    [Theory]
    [InlineData("Japanese", null, "ImageLogoJpn", "ImageLogo")]
    [InlineData("Korean", null, "ImageLogoKor", "ImageLogoKor")]
    [InlineData("French", null, "ImageLogo", "ImageLogo")]
    [InlineData("Korean", KvApplication.LanguageJapanese, "ImageLogoJpn", "ImageLogoJpn")]
    public void Each_screen_shows_the_logo_of_its_language(string device, int? stored, string bootLogo, string loadingLogo)
    {
        using var kit = new AppTestKit(host);
        KvApplication.deviceLanguage = () => device;
        if (stored is { } language)
        {
            PlayerPrefs.SetInt(KvApplication.KeyLanguage, language);
        }

        GameScenes.Start(host);
        kit.Frames(1);
        Assert.Equal([bootLogo], ShownLogos());
        Assert.True(kit.FramesUntil(KvBack.LoadSceneName) > 0);
        kit.Frames(1);
        Assert.Equal([loadingLogo], ShownLogos());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_switch_that_deletes_the_preferences_acts_only_in_a_development_build(bool development, bool kept)
    {
        using var kit = new AppTestKit(host);
        KvSceneStarter.isDevelopmentBuild = () => development;
        PlayerPrefs.SetString("probe", "x");
        var go = new GameObject(host, "SceneStarter");
        // Kept inactive until the switch is set, so the starter already sees it as true when it
        // first runs.
        go.SetActive(false);
        go.AddComponent<KvSceneStarter>().clearPlayerPref = true;
        go.SetActive(true);
        kit.Frames(1);
        Assert.Equal(kept, PlayerPrefs.HasKey("probe"));
        // The starter removes its own object whether or not it deleted anything.
        Assert.Null(GameObject.Find("SceneStarter"));
    }

    [Fact]
    public void The_switch_is_off_by_default() => Assert.False(new GameObject("probe").AddComponent<KvSceneStarter>().clearPlayerPref);

    /// <summary>
    /// Returns all logos found, not just the first, so the comparisons also fail when two show at
    /// once.
    /// </summary>
    private static string[] ShownLogos() =>
        new[] { "ImageLogo", "ImageLogoKor", "ImageLogoJpn" }.Where(n => GameObject.Find(n) is not null).ToArray();

    /// <summary>
    /// Counts through all objects because a lookup by name would hide a duplicate root.
    /// </summary>
    private int CountRoots(string name) => host.AllObjects.Count(g => g.name == name && g.transform.parent is null && g);

    [Fact]
    public void A_root_that_cannot_start_stops_the_start_up_with_one_line_and_no_second_root()
    {
        var config = AppConfig.Current;
        // Only the environment is given, so the password setting the root needs is absent; the
        // error line must name it. The finally block restores the shared configuration for later
        // tests.
        AppConfig.Current = AppConfig.FromValues([new("Environment", "Development")]);
        try
        {
            var stageReads = 0;
            // Supplies no table text and counts the requests for the stage table, so a second root
            // that began to load would raise the count above one.
            JxCSVLoader.TextSource = path =>
            {
                stageReads += path == "Data/stage" ? 1 : 0;
                return null;
            };
            var errors = new List<string>();
            using var sink = Debug.AddSink((level, line) => { if (level == LogLevel.Error && line.Contains("root", StringComparison.Ordinal)) errors.Add(line); });
            using var kit = new AppTestKit(host);
            GameScenes.Start(host);
            // The frame count is ignored, because what matters is the quit request and exit code
            // left on the host.
            kit.FramesUntil(KvBack.LoadSceneName);

            Assert.True(host.QuitRequested);
            Assert.Equal(KvApplication.StartFailedExitCode, host.ExitCode);
            var line = Assert.Single(errors);
            Assert.Contains(EncryptedPlayerPrefs.PasswordSetting, line, StringComparison.Ordinal);

            // Even when the frames go on into the play scene, its starter builds no second root.
            SceneManager.LoadScene(KvSceneManager.PlaySceneName);
            kit.Frames(5);
            Assert.Equal(KvSceneManager.PlaySceneName, kit.Scene);
            Assert.Equal(1, stageReads);
            Assert.Null(KvApplication.Static);
            Assert.Single(errors);
        }
        finally
        {
            AppConfig.Current = config;
        }
    }
}

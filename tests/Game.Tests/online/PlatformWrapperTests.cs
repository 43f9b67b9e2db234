using Engine;
using Engine.Services;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>The Play Games and Facebook wrappers over the local stand-ins, without a game server.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class PlatformWrapperTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-wrappers-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost host;
    private readonly ScriptedServicePrompt prompt;
    private readonly PlatformServices services;
    private readonly JxGPGS games;
    private readonly FacebookMgr facebook;

    public PlatformWrapperTests()
    {
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)));
        prompt = new ScriptedServicePrompt(host.MainThread.Enqueue);
        var achievements = JxGPGS.StageThresholds.Select(JxGPGS.StageAchievementId).ToList();
        services = new PlatformServices(host, new ServiceSettings { DataFolder = folder, Achievements = achievements }, prompt);
        var global = new GameObject("01.Global");
        games = global.AddComponent<JxGPGS>();
        facebook = global.AddComponent<FacebookMgr>();
        host.StepFrames(2);
    }

    public void Dispose()
    {
        PlatformServices.Current = null;
        host.Dispose();
        GameStatics.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Signs in and steps enough frames for the answer to arrive; tests that need a signed-in
    /// player call it first.
    /// </summary>
    private void SignIn()
    {
        games.Login();
        host.StepFrames(4);
        Assert.True(games.isLogined);
    }

    private Dictionary<string, double> Progress()
    {
        Dictionary<string, double>? held = null;
        services.PlayGames.LoadAchievements(list => held = list.ToDictionary(a => a.Id, a => a.Percent));
        host.StepFrames(2);
        return held!;
    }

    [Fact]
    public void Stage_progress_is_capped_at_100_and_skips_what_is_completed_or_not_loaded()
    {
        SignIn();
        Assert.Equal(JxGPGS.StageThresholds.Count, games.listAchievement.Count);
        Assert.Equal(JxGPGS.StageThresholds.Select(JxGPGS.StageAchievementId), games.listAchievement.Select(a => a.Id));

        // Completed as the last load had it, and one the load did not bring.
        var ten = JxGPGS.StageAchievementId(10);
        games.listAchievement[0] = new AchievementState(ten, 100, true);
        games.listAchievement.RemoveAll(a => a.Id == JxGPGS.StageAchievementId(500));
        games.ReportAchievementStage(150);
        host.StepFrames(2);

        var progress = Progress();
        Assert.Equal(0, progress[ten]);
        Assert.Equal(0, progress[JxGPGS.StageAchievementId(500)]);
        // The percentage is stage over threshold, capped at 100: stage 150 gives 75 for 200, 50
        // for 300 and 37.5 for 400, while 50 would give 300 and is cut to 100.
        Assert.Equal([100, 100, 75, 50, 37.5], new[] { 50, 100, 200, 300, 400 }.Select(t => progress[JxGPGS.StageAchievementId(t)]));
    }

    [Theory]
    [InlineData(8, 7, true)]
    [InlineData(7, 7, false)]
    [InlineData(5, 7, false)]
    [InlineData(1, 1, true)]
    public void A_wave_clear_reports_only_a_new_highest_wave(int cleared, int highest, bool reports)
    {
        SignIn();
        // The cleared wave must be above the highest: 8 against 7 reports, an equal 7 does not.
        Assert.Equal(reports, games.ReportWaveClear(cleared, highest));
        host.StepFrames(2);
        Assert.Equal(reports ? cleared : null, services.PlayGames.GetScore(JxGPGS.constLeaderboardId));
        // Against the threshold of 10, wave 8 gives 80 percent and wave 1 gives 10; without a
        // report the progress stays 0.
        Assert.Equal(reports ? Math.Min(100, cleared * 10.0) : 0, Progress()[JxGPGS.StageAchievementId(10)]);
    }

    [Fact]
    public void Reports_and_saves_wait_for_a_sign_in()
    {
        games.ReportScore(40);
        games.ReportAchievementStage(40);
        bool? saved = null;
        games.SavedGame(JxGPGS.CloudSaveName, [1, 2], ok => saved = ok);
        host.StepFrames(2);
        Assert.Null(services.PlayGames.GetScore(JxGPGS.constLeaderboardId));
        // Assert.False also fails on null, so the callback must have run and said false, not
        // merely been dropped.
        Assert.False(saved);
    }

    // Another device's copy sits beside ours; the newer write wins, whatever its played time says.
    [Theory]
    [InlineData(true, 60, "remote")]
    [InlineData(false, 86_000, "local")]
    public void A_saved_game_conflict_keeps_the_newest_copy(bool remoteNewer, int remotePlayedSeconds, string kept)
    {
        SignIn();
        var name = JxGPGS.CloudSaveName;
        bool? saved = null;
        games.SavedGame(name, "local"u8.ToArray(), ok => saved = ok);
        host.StepFrames(4);
        Assert.True(saved);

        var saves = Path.Combine(folder, "playgames", "saves");
        var local = Path.Combine(saves, name + ".sav");
        File.WriteAllText(local + ".remote", "remote");
        // The modifiedUtc value is the same in both cases, so it cannot decide the winner; the
        // file write times set below do.
        File.WriteAllText(Path.Combine(saves, name + ".meta.json.remote"), $$"""{"description":"other device","playedSeconds":{{remotePlayedSeconds}},"modifiedUtc":"2026-01-01T00:00:00Z"}""");
        var now = DateTime.UtcNow;
        File.SetLastWriteTimeUtc(local, now);
        // The played time points the other way in each case: the remote copy wins with 60 seconds
        // when five minutes newer, and loses with 86,000 seconds when three days older.
        File.SetLastWriteTimeUtc(local + ".remote", remoteNewer ? now.AddMinutes(5) : now.AddDays(-3));

        byte[]? read = null;
        games.OpenGame(name, bytes => read = bytes);
        host.StepFrames(4);
        Assert.Equal(kept, System.Text.Encoding.UTF8.GetString(read!));
    }

    [Theory]
    [InlineData(false, new[] { false, true }, new[] { 0f, 1f })]
    [InlineData(false, new[] { false, false, true }, new[] { 0f, 0f, 1f })]
    [InlineData(true, new[] { false, true }, new[] { 0f, 0f })]
    [InlineData(false, new[] { true }, new[] { 1f })]
    public void The_SDK_screen_pauses_play_once_and_leaves_a_popup_pause_in_place(bool popupOpen, bool[] gameShown, float[] scales)
    {
        // The popup takes its own pause first, so the screen's return must leave the scale at 0
        // until PausingClosed.
        if (popupOpen)
        {
            TimeScaleArbiter.PausingOpened();
        }

        // This query is lazy: OnHideUnity runs only when ToArray walks it below, once and in
        // order, and before the popup is closed.
        var seen = gameShown.Select(shown =>
        {
            facebook.OnHideUnity(shown);
            return Time.timeScale;
        });
        Assert.Equal(scales, seen.ToArray());
        if (popupOpen)
        {
            TimeScaleArbiter.PausingClosed();
            Assert.Equal(1f, Time.timeScale);
        }
    }

    [Theory]
    [InlineData("""{"id":"fb-7","name":"Ann"}""", "fb-7", "Ann", "")]
    [InlineData("""{"id":"fb-7","name":"Ann","email":"ann@example.invalid"}""", "fb-7", "Ann", "ann@example.invalid")]
    public void A_profile_fills_the_user_with_or_without_an_email(string json, string id, string name, string email)
    {
        facebook.GetFacebookInfo(json, null);
        Assert.Equal((id, name, email), (facebook.m_strUserID, facebook.m_strUserName, facebook.GetFacebookEmail()));

        // A failed query keeps what the last answer gave.
        facebook.GetFacebookInfo(null, "network down");
        // Both an error and unreadable JSON must leave the id, name and email as they were.
        facebook.GetFacebookInfo("not json", null);
        Assert.Equal((id, name, email), (facebook.m_strUserID, facebook.m_strUserName, facebook.GetFacebookEmail()));
    }

    [Fact]
    public void A_kept_Facebook_session_is_checked_without_a_new_login_and_log_out_forgets_it()
    {
        facebook.LoginCheck();
        host.StepFrames(4);
        Assert.Equal(["confirm:Facebook"], prompt.Shown);
        Assert.Equal(FacebookMgr.ReadPermissions, services.Facebook.GrantedPermissions);
        Assert.NotEmpty(facebook.m_strUserID);
        // The second check finds the session already there, so the prompt list still has its
        // single entry.
        facebook.LoginCheck();
        host.StepFrames(4);
        Assert.Single(prompt.Shown);

        // A later run of the game: the SDK finds its session, so the check asks nothing.
        var later = new FacebookStandIn(new ServiceSettings { DataFolder = folder }, services.Signer, services.Analytics, host.MainThread.Enqueue, "same-device", prompt: prompt);
        later.Init(() => { });
        host.StepFrames(2);
        Assert.True(later.IsLoggedIn);

        facebook.OnClick_FacebookLogout();
        Assert.False(facebook.IsFacebookLoginDone());
        // Logging out ends the session but leaves the user id in the wrapper, so an id alone does
        // not mean signed in.
        Assert.NotEmpty(facebook.m_strUserID);
        // Another new instance over the same folder shows that the log-out removed the stored
        // session, not just the one in memory.
        var after = new FacebookStandIn(new ServiceSettings { DataFolder = folder }, services.Signer, services.Analytics, host.MainThread.Enqueue, "same-device", prompt: prompt);
        after.Init(() => { });
        host.StepFrames(2);
        Assert.False(after.IsLoggedIn);
    }
}

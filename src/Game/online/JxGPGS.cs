using System.Globalization;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>
/// The Play Games wrapper: sign-in with its ID token and display name, the account link from a sign-in,
/// six leaderboards, the stage achievements and saved games. The platform ids come from the configuration.
/// </summary>
public class JxGPGS : Behaviour
{
    /// <summary>The achievement thresholds, in the order their progress is reported.</summary>
    public static readonly IReadOnlyList<int> StageThresholds = [10, 50, 100, 200, 300, 400, 500];

    public static JxGPGS? Static;

    public bool initialized;

    public Action<bool>? loginCallback;

    public byte[]? arraySaveData;

    public Action<bool>? delegateCallbackOnSave;

    public Action<byte[]?>? delegateCallbackOnOpen;

    /// <summary>The player's achievements as loaded after the last successful sign-in, each once.</summary>
    public readonly List<AchievementState> listAchievement = [];

    /// <summary>Where the score and sign-in outcomes go; never a token.</summary>
    public Action<string> logLine = static line => Debug.Log(line);

    /// <summary>The Play Games ID token of the signed-in player: the platform credential.</summary>
    public string strLoginToken { get; internal set; } = "";

    public string strUserName { get; internal set; } = "";

    public static string constLeaderboardId => Id("Leaderboard");

    public static string constLeaderboard_Challenge_Newbie => Id("LeaderboardChallengeNewbie");

    public static string constLeaderboard_Challenge_Bronze => Id("LeaderboardChallengeBronze");

    public static string constLeaderboard_Challenge_Silver => Id("LeaderboardChallengeSilver");

    public static string constLeaderboard_Challenge_Gold => Id("LeaderboardChallengeGold");

    public static string constLeaderboard_Challenge_Star => Id("LeaderboardChallengeStar");

    /// <summary>The name of the cloud save's saved game.</summary>
    public static string CloudSaveName => Id("CloudSaveName");

    public bool isLogined => Games?.IsAuthenticated ?? false;

    private static PlayGamesStandIn? Games => PlatformServices.Current?.PlayGames;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>The stage achievement of a threshold (10, 50, ... 500).</summary>
    public static string StageAchievementId(int threshold) => Id("AchievementStage" + threshold.ToString(CultureInfo.InvariantCulture));

    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        strLoginToken = "";
        strUserName = "";
    }

    /// <summary>
    /// Signs in. Already signed in, the token and name are refreshed and the callback hears true at once,
    /// so a link or a leaderboard that asked for the sign-in goes on.
    /// </summary>
    public void Login(Action<bool>? callback = null)
    {
        loginCallback = callback;
        if (Games is not { } games)
        {
            LoginCallBack(false);
            return;
        }

        if (games.IsAuthenticated)
        {
            strLoginToken = GetTokens() ?? "";
            strUserName = games.UserName;
            TakeCallback()?.Invoke(true);
            return;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_PROCEEDING_POPUP, ePOPUP_PROCEEDING.PLATFORM_LOGIN);
        games.Authenticate(LoginCallBack);
    }

    /// <summary>The ID token while signed in, otherwise null.</summary>
    public string? GetTokens() => Games is { IsAuthenticated: true } games ? games.GetIdToken() : null;

    public void LoginCallBack(bool success)
    {
        JxEventListener.Broadcast(GameEvents.EVENT_UI_CLOSE_PROCEEDING_POPUP, ePOPUP_PROCEEDING.PLATFORM_LOGIN);
        if (success && Games is { } games)
        {
            games.LoadAchievements(loaded =>
            {
                listAchievement.Clear();
                foreach (var a in loaded)
                {
                    if (!listAchievement.Exists(held => held.Id == a.Id))
                    {
                        listAchievement.Add(a);
                    }
                }
            });
            strLoginToken = GetTokens() ?? "";
            strUserName = games.UserName;
        }
        else
        {
            logLine("JxGPGS: sign-in failed");
            JxEventListener.Broadcast(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE, KvNetManager.State.GPGS_FAIL);
        }

        TakeCallback()?.Invoke(isLogined);
    }

    /// <summary>Signs in and links Play Games to the signed-in account; the callback hears only an identity already linked.</summary>
    public void GooglePlayLogin(Action<bool>? callback = null) =>
        Login(ok =>
        {
            if (ok)
            {
                KvNetManager.Static?.OtherPlatformRegist("7", strLoginToken, callback);
            }
        });

    public void OnClick_Google_Login() =>
        JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, eCOMMON_POPUP.LINK_GOOGLEPLAY_ACCOUNT);

    public void Logout()
    {
        if (isLogined)
        {
            SignOut();
        }
    }

    public void SignOut() => Games?.SignOut();

    public void ShowLeaderboard() => Games?.ShowLeaderboardUI();

    public void ShowAchievement() => Games?.ShowAchievementsUI();

    public void ReportScore(int inScore) => Report(inScore, constLeaderboardId);

    public void ReportScoreChallengeNewbie(int inScore) => Report(inScore, constLeaderboard_Challenge_Newbie);

    public void ReportScoreChallengeBronze(int inScore) => Report(inScore, constLeaderboard_Challenge_Bronze);

    public void ReportScoreChallengeSilver(int inScore) => Report(inScore, constLeaderboard_Challenge_Silver);

    public void ReportScoreChallengeGold(int inScore) => Report(inScore, constLeaderboard_Challenge_Gold);

    public void ReportScoreChallengeStar(int inScore) => Report(inScore, constLeaderboard_Challenge_Star);

    /// <summary>
    /// A wave clear: only a new highest wave (or any clear while the highest is still 1) reaches the main
    /// board and the stage achievements. Tells whether it reported.
    /// </summary>
    public bool ReportWaveClear(int clearedWave, int highestWave)
    {
        if (clearedWave <= highestWave && highestWave != 1)
        {
            return false;
        }

        ReportScore(clearedWave);
        ReportAchievementStage(clearedWave);
        return true;
    }

    /// <summary>Progress of every stage achievement still open, capped at 100; missing or completed ones are left alone.</summary>
    public void ReportAchievementStage(int inStage)
    {
        if (Games is not { IsAuthenticated: true } games)
        {
            return;
        }

        foreach (var threshold in StageThresholds)
        {
            var id = StageAchievementId(threshold);
            var held = listAchievement.Find(a => a.Id == id);
            if (held is null || held.IsUnlocked)
            {
                continue;
            }

            games.ReportProgress(id, Math.Min(100.0, (double)inStage / threshold * 100.0));
        }
    }

    /// <summary>Reads a saved game; the callback gets its bytes, or null on any failure.</summary>
    public void OpenGame(string filename, Action<byte[]?> callback)
    {
        delegateCallbackOnOpen = callback;
        if (Games is not { } games)
        {
            delegateCallbackOnOpen?.Invoke(null);
            return;
        }

        // Of two differing copies the newer one is kept: the played time is no measure of progress here.
        games.OpenSavedGame(filename, SavedGameConflictPolicy.MostRecentlySaved, (status, meta) =>
        {
            if (status != SavedGameStatus.Success || meta is null)
            {
                delegateCallbackOnOpen?.Invoke(null);
                return;
            }

            games.ReadSavedGame(meta, (read, bytes) => delegateCallbackOnOpen?.Invoke(read == SavedGameStatus.Success ? bytes : null));
        });
    }

    /// <summary>Writes a saved game; the callback hears whether the platform wrote it.</summary>
    public void SavedGame(string filename, byte[] arrayData, Action<bool> callback)
    {
        arraySaveData = arrayData;
        delegateCallbackOnSave = callback;
        if (Games is not { } games)
        {
            delegateCallbackOnSave?.Invoke(false);
            return;
        }

        games.OpenSavedGame(filename, SavedGameConflictPolicy.MostRecentlySaved, (status, meta) =>
        {
            if (status != SavedGameStatus.Success || meta is null || arraySaveData is null)
            {
                delegateCallbackOnSave?.Invoke(false);
                return;
            }

            var now = Clock.Now;
            games.CommitSavedGame(meta, "Saved game at " + now.ToString(CultureInfo.CurrentCulture), now.TimeOfDay, arraySaveData,
                (written, _) => delegateCallbackOnSave?.Invoke(written == SavedGameStatus.Success));
        });
    }

    protected override void Awake()
    {
        Static = this;
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Static, this))
        {
            Static = null;
        }
    }

    private static string Id(string key) => AppConfig.Current["PlayGames:" + key] ?? "";

    private Action<bool>? TakeCallback()
    {
        var callback = loginCallback;
        loginCallback = null;
        return callback;
    }

    private void Report(int score, string leaderboard)
    {
        if (Games is not { IsAuthenticated: true } games)
        {
            return;
        }

        games.ReportScore(score, leaderboard, ok => logLine(ok ? "ReportScore Success.. - " + score.ToString(CultureInfo.InvariantCulture) : "ReportScore Fail.."));
    }
}

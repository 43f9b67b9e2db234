/*
 * Drives a hand-built lobby, with only the scene manager, inventory and popup objects these cases
 * need, to check popup closing and the paid try's countdown. The constructor fixes the clock,
 * opens private storage and marks the free try as used, because the paid prompt depends on all
 * three. Each case then opens popups through the master's click handlers and closes them through
 * the scene manager's back key, the cancel handler or the passing of stepped time.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>The lobby's restart, challenge and paid-try popups: the back key and the paid try's countdown.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LobbyRunPopupsTests : GameStaticsTest, IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so preferences saved by one case
    /// cannot reach another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-lobby-popups-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;
    private readonly KvSceneManager scenes;
    private readonly KvGameMaster master;

    public LobbyRunPopupsTests()
    {
        storage = LocalStorage.Use(new LocalStorage(folder));
        EncryptedPlayerPrefs.Init("LobbyPopupsTestPassword01");
        // Half past the minute leaves exactly 30 s of the minute-long period, which is where the
        // expected "00:00:30" comes from.
        host.Clock = new ManualClock(new DateTime(2026, 12, 28, 10, 0, 30, DateTimeKind.Utc));
        scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        _ = new GameObject("inven").AddComponent<KvInven>();
        master = new GameObject("master").AddComponent<KvGameMaster>();
        master.m_State = KvGameMaster.State.IDLE;
        master.canvasRestart = Hidden("restart");
        master.rootChallenge = Hidden("challenge");
        master.rootChallengeCost = Hidden("cost");
        master.textChallengeCostTime = new GameObject("countdown").AddComponent<Engine.UI.Text>();

        // This period's free try is used: a tier offers the paid try.
        EncryptedPlayerPrefs.SetInt(KvGameMaster.ChallengeTryNumberKey, KvConfig.Static?.quickModeFreeChallengeTry ?? 1);
        EncryptedPlayerPrefs.SetDateTime(KvGameMaster.ChallengeRecentPlayTimeKey);
    }

    /// <summary>
    /// The inherited clean-up runs first and the folder goes last, once the storage that uses it
    /// has been disposed.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        storage.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private void Seconds(float seconds)
    {
        // The 0.001 margin absorbs float drift in the running sum, so 20.5 s takes 205 steps and
        // not one more.
        for (var t = 0f; t < seconds - 0.001f; t += 0.1f)
        {
            host.Step(0.1f);
        }
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("challenge")]
    [InlineData("paid try")]
    public void The_back_key_closes_the_newest_popup_first(string popup)
    {
        switch (popup)
        {
            case "restart":
                master.ON_CLICK_RESTART();
                break;
            case "challenge":
                master.ON_CLICK_CONTINUE_CHALLENGE();
                break;
            default:
                master.ON_CLICK_CONTINUE_CHALLENGE();
                master.ON_CLICK_CONTINUE_QUICK(0);
                break;
        }

        var shown = popup switch { "restart" => master.canvasRestart!, "challenge" => master.rootChallenge!, _ => master.rootChallengeCost! };
        Assert.True(shown.activeSelf);
        scenes.OnBackKey();
        Assert.False(shown.activeSelf);
        // The paid prompt lies over the challenge popup, so the first back key must leave the
        // challenge open and the second closes it.
        if (popup == "paid try")
        {
            Assert.True(master.rootChallenge!.activeSelf);
            scenes.OnBackKey();
            Assert.False(master.rootChallenge.activeSelf);
        }

        Assert.Equal(0, scenes.PopupCount());
        Assert.Equal(0, Battle.RunEar.Listen().starts);
    }

    [Fact]
    public void A_reopened_paid_try_restarts_its_countdown_and_the_old_one_closes_nothing()
    {
        // 30 s are left in the minute-long period. The device clock stands still here, so a countdown left
        // running from the first opening would end 20 s before the re-opened one.
        master.ON_CLICK_CONTINUE_CHALLENGE();
        master.ON_CLICK_CONTINUE_QUICK(0);
        Assert.Equal("00:00:30", master.textChallengeCostTime!.text);
        // 30 - 20.5 leaves 9.5 s, and the label drops the fraction to show 9.
        Seconds(20.5f);
        Assert.Equal("00:00:09", master.textChallengeCostTime.text);

        master.ON_CLICK_CHALLENGE_CONFIRM_CANCEL();
        master.ON_CLICK_CONTINUE_QUICK(0);
        Assert.Equal("00:00:30", master.textChallengeCostTime.text);
        // By now 36 s have passed since the first opening, so a surviving first countdown would
        // already have closed the prompt; the new one has 14.5 s left.
        Seconds(15.5f);
        Assert.True(master.rootChallengeCost!.activeSelf);
        Assert.Equal("00:00:14", master.textChallengeCostTime.text);
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt(KvGameMaster.ChallengeTryNumberKey, 0));

        // The period's end resets the count and closes the prompt.
        Seconds(16f);
        Assert.False(master.rootChallengeCost.activeSelf);
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt(KvGameMaster.ChallengeTryNumberKey, 0));
    }
}

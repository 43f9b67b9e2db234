/*
 * Opens and closes the pause menu and a guide popup and watches what that does to Time.timeScale,
 * the shared pause count, the sound settings and the run. The constructor builds the managers, a
 * game master in the ON_GAME state, the two popups and a RunEar, then steps one frame so that each
 * test starts with play running. Exit is tested against FakeAds, which either answers at once or
 * holds the callback until the test calls Finish.
 */
using Engine;
using JxAd.Api;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The popups that pause play share one count; the pause menu's switches, back key and exit.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class PausingPopupTests : GameStaticsTest
{
    private readonly KvSceneManager scenes;
    private readonly KvGameMaster master;
    private readonly KvUIPopupPause menu;
    private readonly GameObject guide;
    private readonly RunEar ear;

    public PausingPopupTests()
    {
        (_, _, scenes) = PlayUiKit.Managers(host);
        master = new GameObject("GameMaster").AddComponent<KvGameMaster>();
        master.m_State = KvGameMaster.State.ON_GAME;
        menu = KvPlayUiTemplates.BuildPauseMenu();
        master.pauseRoot = menu.gameObject;
        guide = new GameObject("guide");
        // Switched off before its component is added, so the guide does not pause play until a
        // test activates it.
        guide.SetActive(false);
        guide.AddComponent<KvPauseForGuide>();
        ear = RunEar.Listen();
        host.Step(0.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_resumes_only_when_the_last_pausing_popup_closes(bool menuClosesFirst)
    {
        menu.gameObject.SetActive(true);
        guide.SetActive(true);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(2, KvUITimeScale.uiTimeScaleCnt);

        (menuClosesFirst ? menu.gameObject : guide).SetActive(false);
        // One popup is still open, so the count has gone from 2 to 1 and time must stay stopped,
        // whichever closed first.
        Assert.Equal(0f, Time.timeScale);

        (menuClosesFirst ? guide : menu.gameObject).SetActive(false);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, KvUITimeScale.uiTimeScaleCnt);
    }

    [Fact]
    public void A_slow_motion_running_under_the_menu_goes_on_when_it_closes()
    {
        // Started before the menu opens: closing has to bring back 0.25, not the normal speed of
        // 1.
        TimeScaleArbiter.SlowMotionStarted(0.25f);
        menu.gameObject.SetActive(true);
        Assert.Equal(0f, Time.timeScale);

        menu.ON_CLICK_CONTINUE();
        Assert.Equal(0.25f, Time.timeScale);
    }

    [Fact]
    public void The_back_key_opens_the_menu_in_a_run_and_closes_it_through_its_close_action()
    {
        scenes.OnBackKey();
        Assert.True(menu.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, scenes.PopupCount());

        // The second press must also undo the pause; hiding the menu alone would leave the time
        // scale at 0.
        scenes.OnBackKey();
        Assert.False(menu.gameObject.activeSelf);
        Assert.Equal(0, scenes.PopupCount());
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_switches_show_the_stored_choice_and_the_off_toggle_speaks_for_its_opposite(bool music, bool effects)
    {
        var sound = KvSoundManager.Static!;
        // Stored before the menu is activated, because opening it is what has to put the choice on
        // the toggles.
        sound.EnableMusic(music);
        sound.EnableEffect(effects);
        menu.gameObject.SetActive(true);

        Assert.Equal((music, !music), (menu.toggleBGM_On!.isOn, menu.toggleBGM_Off!.isOn));
        Assert.Equal((effects, !effects), (menu.toggleFxSound_On!.isOn, menu.toggleFxSound_Off!.isOn));

        // With music on, Off goes from false to true, so music stops, 0 is stored and On clears;
        // with music off, the reverse. The -1 default below tells a missing key from a stored 0.
        menu.toggleBGM_Off.isOn = !menu.toggleBGM_Off.isOn;
        Assert.Equal(!music, sound.IsEnableMusic());
        Assert.Equal(!music ? 1 : 0, PlayerPrefs.GetInt(KvSoundManager.PREF_MUSIC, -1));
        Assert.Equal((!music, music), (menu.toggleBGM_On.isOn, menu.toggleBGM_Off.isOn));
    }

    public static TheoryData<string> ExitAdverts => ["no ad manager", "none loaded", "fails later", "closes"];

    [Theory]
    [MemberData(nameof(ExitAdverts))]
    public void Exit_leaves_the_run_whatever_the_interstitial_reports(string outcome)
    {
        // With no manager there is nobody to ask; with "none loaded" FakeAds answers false at
        // once. The other two outcomes mark the interstitial ready, so its answer stays pending.
        var ads = outcome == "no ad manager" ? null : new GameObject("ads").AddComponent<FakeAds>();
        if (outcome is "fails later" or "closes")
        {
            ads!.ready.Add(ADType.INTERSTITIAL);
        }

        menu.gameObject.SetActive(true);
        menu.ON_CLICK_EXIT();
        // A second click while the first is being handled must not show another advert or leave
        // the run twice; the single idle event and the shown list below check this.
        menu.ON_CLICK_EXIT();
        if (outcome is "fails later" or "closes")
        {
            host.Step(0.02f);
            Assert.Equal(0, ear.idles);
            Assert.True(menu.gameObject.activeSelf, "the menu waits for the advert");
            ads!.Finish(outcome == "closes");
        }

        PlayUiKit.Steps(host, 0.02f, 2);
        Assert.Equal(1, ear.idles);
        Assert.False(menu.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        if (ads is not null)
        {
            // FakeAds records a show before it looks at readiness, so the banner is listed
            // although it was never marked ready.
            Assert.Equal([ADType.BANNER, ADType.INTERSTITIAL], ads.shown);
            Assert.Equal([ADType.BANNER], ads.hidden);
        }
    }
}

/*
 * Checks the start dialog, from choosing the stage to starting the run. The constructor sets up
 * the managers, registers the templates and starts a RunEar that counts run starts; Open then
 * instantiates the dialog the way the game loads it. Which path a test takes depends on
 * inven.waveMax (whether a jump stage exists), on the static oncePlayed (whether an interstitial
 * comes first) and on the FakeAds object, whose Finish call plays the advert's outcome.
 */
using Engine;
using JxAd.Api;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The start dialog: the jump-ahead stage, the interstitial before a later start, the rewarded start.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUIDialogPlayTests : GameStaticsTest
{
    private readonly KvConfig config;
    private readonly KvInven inven;
    private readonly KvSceneManager scenes;
    private readonly RunEar ear;

    public KvUIDialogPlayTests()
    {
        (config, inven, scenes) = PlayUiKit.Managers(host);
        // Must come before Open, which loads the dialog by its registered path.
        KvBattleTemplates.RegisterAll();
        ear = RunEar.Listen();
        host.Step(0.02f);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 21)]
    [InlineData(39, 21)]
    [InlineData(45, 41)]
    [InlineData(100, 101)]
    [InlineData(250, 101)]
    public void The_jump_ahead_stage_steps_by_the_interval_up_to_the_cap(int waveMax, int stage)
    {
        // The stage is 1 plus the whole twenties in waveMax, capped at 101: 39 gives 21, 45 gives
        // 41, and 250 would give 241 but stops at 101.
        inven.waveMax = waveMax;
        Assert.Equal(stage, KvUIDialogPlay.CalculateStartStage());
    }

    private KvUIDialogPlay Open()
    {
        var template = Resources.Load<GameObject>(KvBattleTemplates.PathOf(KvPlayUiTemplates.DialogPlay))!;
        var go = EngineObject.Instantiate(template);
        go.SetActive(true);
        return go.GetComponent<KvUIDialogPlay>()!;
    }

    [Fact]
    public void Below_the_first_jump_stage_the_run_starts_at_once_at_the_configured_wave()
    {
        // The highest waveMax with no jump stage, so there is nothing to choose and the dialog
        // starts the run itself.
        inven.waveMax = 19;
        config.startWave = 3;
        // A leftover value that the start must overwrite with the configured 3.
        scenes.startWave = 50;
        var dialog = Open();
        host.Step(0.02f);

        Assert.Equal(1, ear.starts);
        Assert.Equal(3, scenes.startWave);
        // The local still holds its reference, so this relies on the engine's own ==, which treats
        // a destroyed object as null.
        Assert.True(dialog == null, "the dialog is gone");
        Assert.True(KvUIDialogPlay.oncePlayed);
        Assert.Equal(0, scenes.PopupCount());
    }

    public static TheoryData<string> InterstitialOutcomes => ["no ad manager", "none loaded", "fails later", "closes"];

    [Theory]
    [MemberData(nameof(InterstitialOutcomes))]
    public void After_a_first_start_an_interstitial_comes_first_and_the_run_starts_whatever_it_reports(string outcome)
    {
        // Stands for an earlier start, which is the condition for showing an interstitial.
        KvUIDialogPlay.oncePlayed = true;
        inven.waveMax = 19;
        config.startWave = 2;
        var ads = outcome == "no ad manager" ? null : new GameObject("ads").AddComponent<FakeAds>();
        if (outcome is "fails later" or "closes")
        {
            ads!.ready.Add(ADType.INTERSTITIAL);
        }

        var dialog = Open();
        host.Step(0.02f);
        if (ads is not null)
        {
            // The interstitial is asked for even when none is loaded, so a refusal must lead to
            // the start as well.
            Assert.Equal([ADType.INTERSTITIAL], ads.shown);
        }

        if (outcome is "fails later" or "closes")
        {
            Assert.Equal(0, ear.starts);
            Assert.False(dialog.gameObject.activeSelf, "never shown while the advert plays");
            ads!.Finish(outcome == "closes");
            // Reports a second time; the count of 1 below shows that a repeated report does not
            // start another run.
            ads.Finish(true);
        }

        host.Step(0.02f);
        Assert.Equal(1, ear.starts);
        Assert.Equal(2, scenes.startWave);
        Assert.True(dialog == null);
    }

    [Fact]
    public void The_rewarded_start_needs_a_completed_advert_and_starts_at_the_stage_its_label_promised()
    {
        inven.waveMax = 45;
        config.startWave = 1;
        var ads = new GameObject("ads").AddComponent<FakeAds>();
        ads.ready.Add(ADType.REWARD);
        var dialog = Open();
        // The advert state is not known on the first frames, so 0.7 seconds pass before the label
        // and button are read.
        PlayUiKit.Steps(host, 0.1f, 7);

        Assert.Equal(1, scenes.PopupCount());
        Assert.Equal("Start with an ad at stage:41", dialog.textPlayWithAd!.text);
        Assert.True(dialog.buttonPlayWithAd!.interactable);

        dialog.buttonPlayWithAd.Press();
        // The advert was not completed: no run starts and the button can be pressed again.
        ads.Finish(false);
        host.Step(0.02f);
        Assert.Equal(0, ear.starts);
        Assert.True(dialog != null, "a skipped advert leaves the dialog open");

        dialog.buttonPlayWithAd.Press();
        ads.Finish(true);
        host.Step(0.02f);
        Assert.Equal(1, ear.starts);
        // The jump stage from the label is used, not the configured wave 1.
        Assert.Equal(41, scenes.startWave);
        Assert.Equal(0, scenes.PopupCount());
        Assert.True(dialog == null);
    }

    [Fact]
    public void Without_an_ad_manager_the_ad_button_stays_off_and_reads_no_advert_and_play_still_starts()
    {
        inven.waveMax = 45;
        // Even after an earlier start, a missing ad manager must not hold up the play button
        // below.
        KvUIDialogPlay.oncePlayed = true;
        var dialog = Open();
        host.Step(0.1f);
        Assert.Equal("Loading ad...", dialog.textPlayWithAd!.text);
        PlayUiKit.Steps(host, 0.1f, 6);

        Assert.Equal("No ad available", dialog.textPlayWithAd.text);
        Assert.False(dialog.buttonPlayWithAd!.interactable);
        // Called directly, past the disabled button, so the handler itself has to refuse.
        dialog.ON_CLICK_START_WITH_AD();
        Assert.Equal(0, ear.starts);

        dialog.buttonPlayImmediately!.Press();
        host.Step(0.02f);
        Assert.Equal(1, ear.starts);
    }

    [Fact]
    public void The_ad_button_pops_when_it_turns_ready_and_not_while_it_stays_ready()
    {
        inven.waveMax = 45;
        var ads = new GameObject("ads").AddComponent<FakeAds>();
        var dialog = Open();
        var button = dialog.buttonPlayWithAd!.transform;

        // Over 1.6 seconds without an advert the scale never leaves 1.
        Assert.Equal(1f, MaxScale(button, 1.6f));
        Assert.Equal("No ad available", dialog.textPlayWithAd!.text);

        ads.ready.Add(ADType.REWARD);
        Assert.True(MaxScale(button, 1f) > 1.2f, "popped when it turned ready");
        // Only passes time, so that the pop has died down before the next check watches for a new
        // one.
        MaxScale(button, 0.5f);
        Assert.Equal(1f, MaxScale(button, 2f));

        // Readiness has to be lost and noticed first, because the pop marks the change and not the
        // state.
        ads.ready.Clear();
        MaxScale(button, 1f);
        ads.ready.Add(ADType.REWARD);
        Assert.True(MaxScale(button, 1f) > 1.2f, "popped again after a spell without an advert");
    }

    [Fact]
    public void Close_takes_its_action_off_the_back_key_stack_and_starts_nothing()
    {
        inven.waveMax = 45;
        var dialog = Open();
        host.Step(0.02f);
        Assert.Equal(1, scenes.PopupCount());

        // The last entry is what the back key would run, so the dialog is closed through its own
        // registered action.
        scenes.listCloseFunction[^1]();
        host.Step(0.02f);
        Assert.True(dialog == null);
        Assert.Equal(0, scenes.PopupCount());
        Assert.Equal(0, ear.starts);
        // Closing does not count as a start, so the next one still comes without an interstitial.
        Assert.False(KvUIDialogPlay.oncePlayed);
    }

    // Steps the seconds in tenths and gives the largest x scale seen at the end of a frame.
    private float MaxScale(Transform t, float seconds)
    {
        var max = 0f;
        // Rounding before the cast keeps the step count right when the float product falls just
        // short of a whole number; 1.6 seconds gives 16 steps.
        for (var i = 0; i < (int)MathF.Round(seconds * 10f); i++)
        {
            host.Step(0.1f);
            max = MathF.Max(max, t.localScale.X);
        }

        return max;
    }
}

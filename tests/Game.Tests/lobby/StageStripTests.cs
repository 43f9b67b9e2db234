/*
 * Checks the lobby's stage strip over waves grouped in tens, then the clear bonus popup and the
 * challenge button. The test runner makes a new instance for each case, so each one gets its own
 * lobby kit and canvas. Strip puts the current wave in the inventory and builds the strip; Looks
 * and Markers then flatten the slots into short strings that a theory row can hold. A wave changed
 * after building reaches the strip through a broadcast event.
 */
using System.Text;
using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The lobby's stage strip, the wave-clear bonus popup and the challenge button, built as the play scene builds them.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class StageStripTests : IDisposable
{
    /// <summary>
    /// The stage table ends at wave 20, so the last slot of the second block is also the last wave
    /// and the MAX case can be reached.
    /// </summary>
    private readonly LobbyKit kit = new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), Waves(20));
    private readonly Canvas canvas = UIBuilder.CreateCanvas("Lobby");

    public void Dispose() => kit.Dispose();

    // Stage rows for waves 1 to the last, so the table's highest wave is known.
    private static string Waves(int last)
    {
        var rows = new StringBuilder(LobbyKit.StageHeader);
        for (var wave = 1; wave <= last; wave++)
        {
            rows.Append('\n').Append(LobbyKit.StageRow(wave, wave, 100));
        }

        return rows.ToString();
    }

    private StageNavigation Strip(int wave)
    {
        kit.Inven.waveCurrent = wave;
        var strip = PlaySceneStrip.BuildStrip(canvas.transform);
        // Gives the new components a frame to run before a test reads their slots.
        kit.Frames(1);
        return strip;
    }

    /// <summary>
    /// Gives one word per slot in list order: c for cleared, * for current, l for locked, then that
    /// state's label. Clear is tested first, then current; a slot showing neither is read as locked
    /// without looking at a lock object.
    /// </summary>
    private static string Looks(StageNavigation strip) => string.Join(" ", strip.m_listObjSlot.Select(o =>
    {
        var slot = o.GetComponent<StageNavigationSlot>()!;
        return slot.m_objClear!.activeSelf ? "c" + slot.m_textClearWave!.text
            : slot.m_objCurrent!.activeSelf ? "*" + slot.m_textCurrentWave!.text
            : "l" + slot.m_textLockWave!.text;
    }));

    /// <summary>
    /// Names each bonus slot by the index of its first active icon cast to RewardType, so the icon
    /// array has to follow the enum's order. FindIndex gives -1 when no icon is active, and the
    /// check turns that into a dash instead of casting it.
    /// </summary>
    private static string Markers(StageNavigation strip) => string.Join(" ", strip.m_listObjSlotReward.Select(o =>
    {
        var marker = o.GetComponent<StageNavigationRewardSlot>()!;
        var shown = Array.FindIndex(marker.m_objGetIcon, i => i!.activeSelf);
        return marker.m_objGet!.activeSelf && shown >= 0 ? ((StageNavigation.RewardType)shown).ToString() : "-";
    }));

    /// <summary>
    /// The two markers belong to the fifth and tenth wave of the block. At wave 10 the bonus of
    /// wave 5 is behind and becomes a dash, while that of wave 10 itself still shows. At wave 20,
    /// where the table ends, the last marker is hidden although GetRewardType(20) is GOLD.
    /// </summary>
    [Theory]
    [InlineData(1, "*1 l2 l3 l4 l5 l6 l7 l8 l9 l10", "GOLD GEM")]
    [InlineData(10, "c1 c2 c3 c4 c5 c6 c7 c8 c9 *10", "- GEM")]
    [InlineData(11, "*11 l12 l13 l14 l15 l16 l17 l18 l19 l20", "PARTS GOLD")]
    [InlineData(20, "c11 c12 c13 c14 c15 c16 c17 c18 c19 *MAX", "- -")]
    public void The_strip_shows_the_block_of_the_current_wave_and_the_bonuses_still_ahead(int wave, string looks, string markers)
    {
        var strip = Strip(wave);

        Assert.Equal(looks, Looks(strip));
        Assert.Equal(markers, Markers(strip));
    }

    /// <summary>
    /// Going from 10 to 11 crosses a block border, so each label and both markers change. The same
    /// first slot object and a count of ten show that slots are relabelled, not replaced or added.
    /// </summary>
    [Fact]
    public void A_refresh_follows_the_wave_into_the_next_block_without_building_again()
    {
        var strip = Strip(10);
        var first = strip.m_listObjSlot[0];

        kit.Inven.waveCurrent = 11;
        JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_STAGE_NAVIGATION_INFO);

        Assert.Same(first, strip.m_listObjSlot[0]);
        Assert.Equal(10, strip.m_listObjSlot.Count);
        Assert.Equal("*11 l12 l13 l14 l15 l16 l17 l18 l19 l20", Looks(strip));
        Assert.Equal("PARTS GOLD", Markers(strip));
    }

    /// <summary>
    /// Waves 10 and 20 close their block rather than open the next one, and wave 0 falls into the
    /// first block.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 11)]
    [InlineData(20, 11)]
    [InlineData(21, 21)]
    [InlineData(0, 1)]
    public void The_strip_starts_at_the_first_wave_of_the_block(int wave, int first) => Assert.Equal(first, StageNavigation.FirstWave(wave));

    /// <summary>
    /// Among multiples of five, the remainder by three picks the kind: 5 leaves 2 for GOLD, 10
    /// leaves 1 for GEM, 15 leaves 0 for PARTS. The C# remainder keeps the sign, so -5 gives -2 and
    /// -10 gives -1, which match no kind, while -15 gives 0 and still counts as PARTS.
    /// </summary>
    [Theory]
    [InlineData(5, StageNavigation.RewardType.GOLD)]
    [InlineData(10, StageNavigation.RewardType.GEM)]
    [InlineData(15, StageNavigation.RewardType.PARTS)]
    [InlineData(20, StageNavigation.RewardType.GOLD)]
    [InlineData(25, StageNavigation.RewardType.GEM)]
    [InlineData(30, StageNavigation.RewardType.PARTS)]
    [InlineData(6, StageNavigation.RewardType.NONE)]
    [InlineData(29, StageNavigation.RewardType.NONE)]
    [InlineData(-5, StageNavigation.RewardType.NONE)]
    [InlineData(-10, StageNavigation.RewardType.NONE)]
    [InlineData(-15, StageNavigation.RewardType.PARTS)]
    public void A_fifth_wave_carries_a_bonus_by_its_number_modulo_three(int wave, StageNavigation.RewardType kind) =>
        Assert.Equal(kind, StageNavigation.GetRewardType(wave));

    [Fact]
    public void The_parts_bonus_of_wave_15_shows_the_parts_text_twice_the_wave_reward_and_the_parts_picture()
    {
        var master = kit.Master;
        var popup = PlaySceneStrip.BuildClearBonus(canvas.transform, master.gameObject);
        // The master reaches the popup through this field, so it is assigned before the open call.
        master.canvasAddClearRewardPopup = popup.gameObject;

        master.ON_CLICK_ADD_CLEAR_REWARD_POPUP_OPEN(15, false);

        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(kit.Data.GetString(KvStringID.PARTS), popup.m_textRewardType!.text);
        Assert.Equal((kit.Data.GetWaveReward(15) * 2).ToString(System.Globalization.CultureInfo.InvariantCulture), popup.m_textCount!.text);
        Assert.True(popup.m_objParts!.activeSelf);
        Assert.False(popup.m_objGem!.activeSelf);
        Assert.False(popup.m_objGold!.activeSelf);
        Assert.Equal("Stage 15 Clear Reward", popup.m_textWaveClearMsg!.text);
        Assert.True(popup.m_buttonAd!.interactable);

        // Runs the newest close action, which has to hide the popup and also take it off the popup
        // count.
        kit.Scenes.listCloseFunction[^1]();
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, kit.Scenes.PopupCount());

        // Opens the same popup again with the flag set, which blanks the congratulation and
        // disables the ad button.
        master.ON_CLICK_ADD_CLEAR_REWARD_POPUP_OPEN(5, true);
        Assert.Equal("", popup.m_textCongratulations!.text);
        Assert.False(popup.m_buttonAd.interactable);
        Assert.True(popup.m_objGold.activeSelf);
    }

    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    [InlineData(30, true)]
    public void The_challenge_button_shows_from_ship_level_15(int shipLevel, bool shown)
    {
        var holder = new GameObject("Challenge");
        // The holder stays inactive until the control has its button and the ship level is set, so
        // activating it is the moment the control decides what to show.
        holder.SetActive(false);
        var button = new GameObject("Button");
        var control = holder.AddComponent<ChallengeBtnCtrl>();
        control.m_btnChallenge = button;
        kit.Inven.shipLevel = shipLevel;

        holder.SetActive(true);

        Assert.Equal(shown, button.activeSelf);
    }
}

/*
 * Drives the ship info, upgrade and level-up popups through the master's click handlers and checks
 * texts, buttons, sounds and game time. Expected numbers come from the kit's ship table, where row
 * n costs 10n parts and 100n gold and gives 100 + 10n HP. An upgrade is priced by the row of the
 * next level, so a ship at level 15 is measured against row 16. Tests of a purchase press the
 * button, then answer the pending request by hand to see the popup before and after the reply.
 */
using Engine;
using Engine.Graphics;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby.Flight;

/// <summary>The ship info, ship upgrade and level-up popups over a ship table of levels 1 to 30.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class FlightPopupTests : IDisposable
{
    /// <summary>
    /// The kit replaces the static ship table, so the class shares a test collection with the
    /// others that touch such state, which keeps them from running in parallel.
    /// </summary>
    private readonly FlightKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Level and parts go into the inventory first because the popup fills its texts from them when
    /// it opens. The two frames let it settle before a test reads it.
    /// </summary>
    private void OpenUpgrade(int level, int parts)
    {
        kit.Inven.shipLevel = level;
        kit.Inven.haveParts = parts;
        kit.Master.ON_CLICK_FLIGHT_UPGRADE(true);
        kit.Frames(2);
    }

    /// <summary>
    /// Level 28 shows row 29: 290 parts and 2,900 gold, written 2.9K. Level 29 is the edge case, as
    /// row 30 is the last one that can still be offered. With 29 parts both are short, so the gem
    /// button is the usable one.
    /// </summary>
    [Theory]
    [InlineData(28, "LV. 29", "29 / 290", "2.9K")]
    [InlineData(29, "LV. 30", "29 / 300", "3.0K")]
    public void Every_level_below_the_tables_last_offers_the_next(int level, string next, string parts, string gold)
    {
        OpenUpgrade(level, 29);
        var popup = kit.Upgrade;
        Assert.Equal(next, popup.m_textNextLevel!.text);
        Assert.Equal(parts, popup.m_textParts!.text);
        Assert.Equal(gold, popup.m_textUpgradePrice_Gold!.text);
        Assert.True(popup.m_imgAfterIcon!.gameObject.activeSelf);
        Assert.True(popup.m_btnUpgrade_Gem!.interactable);
    }

    /// <summary>
    /// No row 31 exists, so the need is shown as 0 and the gold price as MAX. The gem price has no
    /// such text: it keeps what the previous opening wrote, which is why the popup is first opened
    /// at level 29 and its price remembered.
    /// </summary>
    [Fact]
    public void The_last_level_shows_max_no_after_icon_and_two_unusable_buttons_and_the_info_a_full_slider()
    {
        OpenUpgrade(29, 5);
        var gemPrice = kit.Upgrade.m_textUpgradePrice_Gem!.text;
        kit.Upgrade.OnClose_FlightUpgradePopup();
        OpenUpgrade(30, 5);
        var popup = kit.Upgrade;
        Assert.Equal("MAX", popup.m_textNextLevel!.text);
        Assert.Equal("5/0", popup.m_textParts!.text);
        Assert.Equal("MAX", popup.m_textUpgradePrice_Gold!.text);
        Assert.Equal(gemPrice, popup.m_textUpgradePrice_Gem!.text);
        Assert.False(popup.m_imgAfterIcon!.gameObject.activeSelf);
        Assert.False(popup.m_btnUpgrade_Gold!.interactable);
        Assert.False(popup.m_btnUpgrade_Gem!.interactable);

        kit.Master.ON_CLICK_FLIGHT_INFO();
        kit.Frames(2);
        Assert.Equal("MAX", kit.Info.m_textRequireParts!.text);
        Assert.Equal(1f, kit.Info.m_sliderParts!.value);
    }

    /// <summary>
    /// Row 16 needs 160 parts. Having exactly 160 is enough for gold, 159 is not, and the two
    /// buttons are never usable together in either case.
    /// </summary>
    [Theory]
    [InlineData(160, true)]
    [InlineData(159, false)]
    public void Parts_up_to_the_need_make_gold_the_usable_button_one_short_makes_it_gems(int parts, bool gold)
    {
        OpenUpgrade(15, parts);
        Assert.Equal(gold, kit.Upgrade.m_btnUpgrade_Gold!.interactable);
        Assert.Equal(!gold, kit.Upgrade.m_btnUpgrade_Gem!.interactable);
    }

    /// <summary>
    /// At level 15 the need is 160, so 40 parts give 40 / 160 = 0.25. With 200 the share would be
    /// 1.25, and the slider stops at 1.
    /// </summary>
    [Theory]
    [InlineData(40, 0.25f)]
    [InlineData(200, 1f)]
    [InlineData(0, 0f)]
    public void The_info_slider_is_the_share_of_the_parts_needed(int parts, float value)
    {
        kit.Inven.shipLevel = 15;
        kit.Inven.haveParts = parts;
        kit.Master.ON_CLICK_FLIGHT_INFO();
        kit.Frames(2);
        Assert.Equal(value, kit.Info.m_sliderParts!.value);
        Assert.Equal("160", kit.Info.m_textRequireParts!.text);
    }

    /// <summary>
    /// Both popups set the time scale to 0, and switching between them must not let time run in
    /// between.
    /// </summary>
    [Fact]
    public void Info_and_upgrade_replace_each_other_hold_game_time_and_escape_closes_them()
    {
        kit.Master.ON_CLICK_FLIGHT_INFO();
        Assert.Equal(0f, Time.timeScale);
        kit.Master.ON_CLICK_FLIGHT_UPGRADE(true);
        Assert.False(kit.Info.gameObject.activeSelf);
        Assert.True(kit.Upgrade.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        kit.Master.ON_CLICK_FLIGHT_INFO();
        Assert.False(kit.Upgrade.gameObject.activeSelf);
        // The replaced popups have to take their close actions along. A leftover one would make
        // the back key act on a popup that is already hidden.
        Assert.Single(kit.Lobby.Scenes.listCloseFunction);

        kit.Lobby.Scenes.OnBackKey();
        Assert.False(kit.Info.gameObject.activeSelf);
        Assert.Empty(kit.Lobby.Scenes.listCloseFunction);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Level 2 costs 20 parts and 200 gold, so the gold button starts out usable.
    /// </summary>
    [Fact]
    public void A_gold_upgrade_locks_its_button_until_the_answer_and_a_refused_one_frees_it_again()
    {
        var confirm = new Game.Tests.GameMaster.ConfirmKit();
        kit.Inven.haveGold = 10_000;
        OpenUpgrade(1, 20);
        kit.Upgrade.m_btnUpgrade_Gold!.Press();
        // The second press comes before any frame has run, so the lock has to take effect within
        // the first press for only one request to be sent.
        kit.Upgrade.m_btnUpgrade_Gold.Press();
        kit.Frames(2);
        Assert.False(kit.Upgrade.m_btnUpgrade_Gold.interactable);
        Assert.Single(confirm.Sent);
        Assert.Equal(ItemActionType.SHIP_UPGRADE, confirm.Sent[0].action);

        // A refusal changes neither the level nor the popup shown; it only gives the button back.
        confirm.Answer(kit.Lobby.Host, false);
        Assert.True(kit.Upgrade.m_btnUpgrade_Gold.interactable);
        Assert.Equal(1, kit.Inven.shipLevel);
        Assert.False(kit.LevelUp.gameObject.activeSelf);
    }

    [Fact]
    public void A_confirmed_upgrade_refreshes_the_popup_with_its_success_and_opens_the_level_up()
    {
        var confirm = new Game.Tests.GameMaster.ConfirmKit();
        kit.Inven.haveGold = 10_000;
        OpenUpgrade(1, 20);
        kit.Upgrade.m_btnUpgrade_Gold!.Press();
        kit.Frames(1);
        // Drops the sounds of opening and pressing, so that index 0 below is the first sound after
        // the answer.
        kit.Ear.sounds.Clear();
        // The amounts are changes, not totals: one level up, 10,000 - 200 = 9,800 gold and 20 - 20
        // = 0 parts. Level 3 then needs 30 parts, which leaves only gems.
        confirm.Answer(kit.Lobby.Host, true,
            new UserItem(ItemType.LEVEL, 0, 0, 1, 0, 0, 0), new UserItem(ItemType.GOLD, 0, 0, -200, 0, 0, 0), new UserItem(ItemType.PARTS, 0, 0, -20, 0, 0, 0));

        Assert.Equal((2, 9_800L, 0), (kit.Inven.shipLevel, kit.Inven.haveGold, kit.Inven.haveParts));
        Assert.Equal("LV. 2", kit.Upgrade.m_textCurLevel!.text);
        Assert.Equal(SOUND_FX.GACHA_SUCCESS, kit.Ear.sounds[0]);
        Assert.True(kit.Upgrade.m_objEffectUpgradeSuccess!.activeSelf);
        Assert.True(kit.LevelUp.gameObject.activeSelf);

        // Short of parts now: the gem button is the usable one.
        Assert.False(kit.Upgrade.m_btnUpgrade_Gold.interactable);
        Assert.True(kit.Upgrade.m_btnUpgrade_Gem!.interactable);
    }

    /// <summary>
    /// The inventory already holds the new level when this popup opens, so it takes level 1 as the
    /// one before and counts up to 2. HP goes from 110 to 120 and turns green; life is 3 in both
    /// rows and stays white.
    /// </summary>
    [Fact]
    public void The_level_up_from_1_to_2_shows_001_in_white_then_002_in_green_and_an_equal_row_stays_white_with_a_shot()
    {
        kit.Inven.shipLevel = 2;
        var popup = kit.LevelUp;
        popup.gameObject.SetActive(true);
        popup.Initialize(true);
        Assert.Equal(("001", Color.white), (popup.m_textLevel!.text, popup.m_textLevel.color));
        Assert.False(popup.m_textAfterHP!.gameObject.activeSelf);

        kit.Seconds(0.5f);
        Assert.Equal(("002", Popup_FlightLevelUp.Higher), (popup.m_textLevel.text, popup.m_textLevel.color));
        Assert.Equal(SOUND_FX.GET_KNIGHT, kit.Ear.sounds[^1]);

        kit.Seconds(2.5f);
        Assert.Equal(("110", "120", Popup_FlightLevelUp.Higher), (popup.m_textBeforeHP!.text, popup.m_textAfterHP.text, popup.m_textAfterHP.color));
        Assert.Equal(("3", "3", Color.white), (popup.m_textBeforeLife!.text, popup.m_textAfterLife!.text, popup.m_textAfterLife.color));
        Assert.True(popup.m_textAfterSkill!.gameObject.activeSelf);
        // Only the first three sounds are compared, since later rows of the reveal may add more.
        Assert.Equal([SOUND_FX.GET_KNIGHT, SOUND_FX.COIN_GET, SOUND_FX.GUN_SHOOT], kit.Ear.sounds.Take(3));
    }

    /// <summary>
    /// The upgrade popup keeps the time scale at 0, so a reveal that waited on game time would
    /// never get past its first text.
    /// </summary>
    [Fact]
    public void The_level_up_reveal_runs_on_real_time_while_the_upgrade_popup_holds_game_time()
    {
        kit.Inven.shipLevel = 2;
        kit.Master.ON_CLICK_FLIGHT_UPGRADE(true);
        kit.Frames(2);
        kit.LevelUp.gameObject.SetActive(true);
        kit.LevelUp.Initialize(true);
        Assert.Equal(0f, Time.timeScale);
        kit.Seconds(3f);
        Assert.True(kit.LevelUp.m_textAfterSkill!.gameObject.activeSelf);
        Assert.Equal("002", kit.LevelUp.m_textLevel!.text);
    }

    /// <summary>
    /// At level 30 the level before is 29, so the popup compares rows 29 and 30 instead of looking
    /// for a row 31. HP is 100 + 290 = 390 against 400. The skill limit is (n + 1) / 2 in whole
    /// numbers, 30 / 2 and 31 / 2, so both are 15.
    /// </summary>
    [Fact]
    public void The_last_level_compares_the_last_two_rows()
    {
        kit.Inven.shipLevel = 30;
        var rows = Popup_FlightLevelUp.Rows(KvInven.sources.dataPlayerShipTable, Popup_FlightLevelUp.Levels().Before, 30);
        Assert.Equal(new Popup_FlightLevelUp.Row(390, 400), rows.Hp);
        Assert.Equal(new Popup_FlightLevelUp.Row(15, 15), rows.Skill);
    }
}

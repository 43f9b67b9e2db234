/*
 * Checks how the game master turns numbers into bars, texts and colours. Widgets are created on a
 * canvas and assigned to the master's fields, a refresh method or property is called, and the
 * widgets are read back. Rules that are static methods (PowerText, ExpFill, PartsFill,
 * QuickModeTier) are called directly, with small CSV tables or a config component supplying the
 * limits. Inventory, configuration and tables are reached through shared statics, so a test sets
 * them up before it calls the refresh.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tweens;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>The counters' rules on a bare game master: HP bar, timer, knight counts, experience, parts, power and challenge tiers.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class HudRefreshTests : GameStaticsTest
{
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    private readonly Canvas canvas;

    private readonly KvGameMaster master;

    public HudRefreshTests()
    {
        // The holder is switched off before the component is added, so the master is created on an
        // inactive object and the tests call its methods themselves.
        canvas = UIBuilder.CreateCanvas("hud");
        var holder = new GameObject("master");
        holder.SetActive(false);
        master = holder.AddComponent<KvGameMaster>();
    }

    private Text NewText() => UIBuilder.CreateText(canvas.transform, "t", Mid, new Vector2(200f, 40f), Vector2.Zero, string.Empty);

    private Image NewImage() => UIBuilder.CreateImage(canvas.transform, "i", Mid, new Vector2(200f, 20f), Vector2.Zero, Color.white);

    // The table hub with the level and ship tables given.
    private static void Tables(string level, string ship)
    {
        // Builds the hub on an inactive object and publishes it in KvData.Static before loading,
        // since ExpFill and PartsFill receive only a level and an amount, not a table. The first
        // line of each text names the columns; the rows follow.
        var hub = new GameObject("hub");
        hub.SetActive(false);
        KvData.Static = hub.AddComponent<KvData>();
        KvData.Static.GetLevel().LoadFromText("Data/level", level, 0, false);
        KvData.Static.GetPlayerShip().LoadFromText("Data/player_ship", ship, 0, false);
    }

    /// <summary>
    /// The limit is inclusive: exactly 50 shows the danger bar and 50.5 the normal one. Values
    /// outside 0 to 100 are held at the ends, so -10 fills 0 and 130 fills 1.
    /// </summary>
    [Theory]
    [InlineData(50f, true, 0.5f)]
    [InlineData(50.5f, false, 0.505f)]
    [InlineData(-10f, true, 0f)]
    [InlineData(130f, false, 1f)]
    public void The_hp_bar_shows_the_danger_bar_at_half_or_less(float percent, bool danger, float fill)
    {
        master.imagePlayerHP = NewImage();
        master.imagePlayerHPDanger = NewImage();

        master.PlayerHPPercent = percent;

        Assert.Equal((!danger, danger), (master.imagePlayerHP.gameObject.activeSelf, master.imagePlayerHPDanger.gameObject.activeSelf));
        // Only the visible bar's fill is compared; the hidden one is not checked.
        Assert.Equal(fill, (danger ? master.imagePlayerHPDanger : master.imagePlayerHP).fillAmount, 4);
    }

    [Fact]
    public void The_timer_at_1_5_of_20_fills_0_925_puts_the_marker_at_259_and_starts_the_hurry_up_once()
    {
        master.m_State = KvGameMaster.State.ON_GAME;
        master.imageMobMoveTimer = NewImage();
        master.imageTimerMark = NewImage().rectTransform;
        master.textTimeLineRemain = NewText();
        var hurry = NewImage().gameObject;
        // A one-second pulse on the hidden warning object, whose tweenFactor tells later whether
        // the animation ran on or was started again.
        var pulse = hurry.AddComponent<TweenScale>();
        pulse.to = new Vector3(1.1f);
        pulse.duration = 1f;
        hurry.SetActive(false);
        master.objectTimerHurryUp = hurry;

        // The fill is the elapsed share, 1 - 1.5 / 20 = 0.925, and the marker moves along 280
        // units by the same share: 280 * 0.925 = 259.
        master.EVENT_UI_SET_MOBMOVE_TIMER(1.5f, 20f);
        Assert.Equal(0.925f, master.imageMobMoveTimer.fillAmount, 4);
        Assert.Equal(259f, master.imageTimerMark.transform.localPosition.X, 3);
        Assert.Equal("1.5", master.textTimeLineRemain.text);
        Assert.True(hurry.activeSelf);

        // Ten frames of 1/60 second bring the pulse about a sixth of the way, far enough for a
        // restart to be seen as a drop in tweenFactor.
        for (var i = 0; i < 10; i++)
        {
            host.Step(1f / 60f);
        }

        var playing = pulse.tweenFactor;
        Assert.True(playing > 0f);
        master.EVENT_UI_SET_MOBMOVE_TIMER(1.4f, 20f);
        Assert.True(pulse.tweenFactor >= playing, "the hurry-up's tweeners run on, not restarted");

        // A negative remainder counts as zero: the marker stands at its far end, 280, and the text
        // reads 0.0. The fill becomes 0 here rather than the full 1 that the elapsed share would
        // give, and the warning is hidden.
        master.EVENT_UI_SET_MOBMOVE_TIMER(-1f, 20f);
        Assert.Equal((0f, 280f, "0.0", false), (master.imageMobMoveTimer.fillAmount, master.imageTimerMark.transform.localPosition.X, master.textTimeLineRemain.text, hurry.activeSelf));

        // Outside the battle the timer call is ignored. 10 of 20 would have written 10.0, so the
        // unchanged 0.0 proves it.
        master.m_State = KvGameMaster.State.BREAK;
        master.EVENT_UI_SET_MOBMOVE_TIMER(10f, 20f);
        Assert.Equal("0.0", master.textTimeLineRemain.text);
    }

    /// <summary>
    /// Red needs more knights than capacity; 8 of 8 is full but keeps the normal colour.
    /// </summary>
    [Theory]
    [InlineData(9, 8, true)]
    [InlineData(8, 8, false)]
    public void Knights_over_the_capacity_show_in_red_in_battle_and_lobby(int count, int capacity, bool red)
    {
        // The first three texts are the battle's count, slash and maximum, the last three the
        // lobby's. All six must share one colour, while the numbers are compared on the lobby's
        // texts at indexes 3 and 5.
        Text[] texts = [NewText(), NewText(), NewText(), NewText(), NewText(), NewText()];
        (master.textHave, master.textHaveSlash, master.textHaveMax) = (texts[0], texts[1], texts[2]);
        (master.textLobbyKnightHave, master.textLobbyKnightHaveSlash, master.textLobbyKnightHaveMax) = (texts[3], texts[4], texts[5]);

        master.RefreshKnightCounts(count, capacity);

        Assert.All(texts, t => Assert.Equal(red ? Color.red : KvGameMaster.KnightCountColor, t.color));
        Assert.Equal((count.ToString(), capacity.ToString()), (texts[3].text, texts[5].text));
    }

    [Fact]
    public void The_full_refresh_writes_the_parts_count_the_experience_percent_and_the_buffed_power_in_green()
    {
        // At level 1 the span is 120 points, so 30 points give 25%, and Knight_Max gives the
        // capacity of 8.
        Tables("id,Knight_Max,exp\n1,8,120\n2,10,300", "id,req_upgrade_value\n1,0\n2,10\n3,20");
        var inven = new GameObject("inven").AddComponent<KvInven>();
        inven.shipLevel = 1;
        inven.shipExp = 30;
        inven.haveParts = 7;
        master.textExpCurrent = NewText();
        master.imageGaugeExp = NewImage();
        master.textHaveMax = NewText();
        master.textParts = NewText();

        // Only four widgets are assigned, so the refresh also has to pass over the ones left null.
        master.EVENT_REFRESH_UI();

        Assert.Equal("7", master.textParts.text);

        Assert.Equal("25%", master.textExpCurrent.text);
        Assert.Equal(0.25f, master.imageGaugeExp.fillAmount, 4);
        Assert.Equal("8", master.textHaveMax.text);

        // Without a buff the two parts are simply added: 101 + 7 = 108. This must be read before
        // the buff component exists.
        Assert.Equal("108", KvGameMaster.PowerText(101, 7));
        var buff = new GameObject("buff").AddComponent<BuffSystemMgr>();
        buff.m_AttackBuff = 2f;
        buff.m_BuffSecond = 60f;
        // The attack buff multiplies the first value only: 101 * 2 + 7 = 209, where doubling both
        // would give 216.
        Assert.Equal("<color=#00ff00>209</color>", KvGameMaster.PowerText(101, 7));
    }

    /// <summary>
    /// The exp column is a running total, so the gauge measures from the previous level's value to
    /// this level's. Level 3 with 210 points gives (210 - 120) / (300 - 120) = 0.5; level 1 counts
    /// from zero, 30 / 120 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, 30L, 0.25f)]
    [InlineData(2, 120L, 1f)] // the same "exp" as the level before: full, not a division by zero
    [InlineData(3, 210L, 0.5f)]
    public void The_experience_gauge_runs_over_the_level_s_span(int level, long exp, float fill)
    {
        Tables("id,exp\n1,120\n2,120\n3,300", "id,req_upgrade_value\n1,0");
        Assert.Equal(fill, KvGameMaster.ExpFill(level, exp), 4);
    }

    /// <summary>
    /// The price is read from the next level's row: level 1 with 5 parts is 5 / 10, and 50 parts
    /// are held at 1. Level 3 has no next row, so its gauge is full even with no parts.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0.5f)]
    [InlineData(1, 50, 1f)]
    [InlineData(2, 10, 0.5f)] // the table's last level is offered: its price counts
    [InlineData(3, 0, 1f)]
    public void The_parts_gauge_fills_toward_the_next_level_up_to_the_table_s_last(int level, int parts, float fill)
    {
        Tables("id,exp\n1,120", "id,req_upgrade_value\n1,0\n2,10\n3,20");
        Assert.Equal(fill, KvGameMaster.PartsFill(level, parts), 4);
    }

    /// <summary>
    /// Each requirement is the inclusive lower edge of its tier, and the highest one reached wins.
    /// 39 is still tier 1 and 40 is tier 2; above 75 the tier stays at 5, and below 20 it is 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    [InlineData(45, 2)]
    [InlineData(51, 2)]
    [InlineData(52, 3)]
    [InlineData(64, 3)]
    [InlineData(65, 4)]
    [InlineData(74, 4)]
    [InlineData(75, 5)]
    [InlineData(200, 5)]
    public void One_challenge_tier_is_offered_at_each_band_edge_and_none_below_the_first(int level, int tier)
    {
        var config = new GameObject("config").AddComponent<KvConfig>();
        (config.quickModeRequireLevel1, config.quickModeRequireLevel2, config.quickModeRequireLevel3, config.quickModeRequireLevel4, config.quickModeRequireLevel5) = (20, 40, 52, 65, 75);
        Assert.Equal(tier, KvGameMaster.QuickModeTier(level, config));
    }

    [Fact]
    public void The_tier_refresh_lights_only_the_offered_tier_and_writes_the_level_bands()
    {
        var config = new GameObject("config").AddComponent<KvConfig>();
        // Published because RefreshUIQuickMode takes no config argument, unlike QuickModeTier
        // above.
        KvConfig.Static = config;
        (config.quickModeRequireLevel1, config.quickModeRequireLevel2, config.quickModeRequireLevel3, config.quickModeRequireLevel4, config.quickModeRequireLevel5) = (20, 40, 52, 65, 75);
        var inven = new GameObject("inven").AddComponent<KvInven>();
        inven.shipLevel = 45;
        // The arrays count from 0, so tier 2, the one offered at level 45, sits at index 1.
        for (var i = 0; i < 5; i++)
        {
            master.buttonQuickChallenge[i] = UIBuilder.CreateButton(canvas.transform, "b" + i, Mid, new Vector2(100f, 40f), Vector2.Zero, "go", Color.white);
            master.textQuickReqRevel[i] = NewText();
            master.textQuickKnightMax[i] = NewText();
        }

        master.RefreshUIQuickMode();

        Assert.Equal([false, true, false, false, false], master.buttonQuickChallenge.Select(b => b!.interactable));
        // A band ends one level below the next requirement, such as 40 - 1 = 39; the last band has
        // no upper end.
        Assert.Equal(["LV20 ~ 39", "LV40 ~ 51", "LV52 ~ 64", "LV65 ~ 74", "LV75 ~ "], master.textQuickReqRevel.Select(t => t!.text));
        Assert.Equal("X" + config.quickModeMaxKnight1, master.textQuickKnightMax[0]!.text);
        Assert.Equal(Color.white, master.textQuickReqRevel[1]!.color);
        Assert.Equal(KvGameMaster.QuickOffColor, master.textQuickReqRevel[0]!.color);
        // The offered button carries exactly one pulse; a second component would mean it was added
        // twice.
        Assert.Single(master.buttonQuickChallenge[1]!.GetComponents<TweenScale>());

        // One level below the first requirement takes the offer away again, which must also remove
        // the pulse. The step gives that removal a frame to take effect before the check.
        inven.shipLevel = 19;
        master.RefreshUIQuickMode();
        host.Step(1f / 60f);
        Assert.All(master.buttonQuickChallenge, b => Assert.False(b!.interactable));
        Assert.Empty(master.buttonQuickChallenge[1]!.GetComponents<TweenScale>());
    }
}

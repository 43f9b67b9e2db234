/*
 * Builds single hero cards from the real item template and checks what the player would see for a
 * given state. Card copies the template and runs Initialize; a test that needs owned counts, the
 * upgrade button or the purchase effect then calls SetHave and the methods that build on it.
 * Inventory levels and config values are set before the card is made. One test goes through the
 * master's display coroutine instead, to check cards as the heroes tab fills them and the purchase
 * they send.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Tweens;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The SPECIAL tab's hero card: its looks for locked, owned and topped-out heroes, its skills and its count-increase effect.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class HeroCardTests : IDisposable
{
    private readonly CardKit kit = new();
    private readonly GameObject template;

    public HeroCardTests() => template = KvUIListItemSpecial.BuildTemplate(kit.Canvas);

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Leaves the card without owned counts, since SetHave is left to the tests. The defaults
    /// describe a hero whose level conditions are met, so a test names only the condition it
    /// breaks.
    /// </summary>
    private KvUIListItemSpecial Card(int id, bool satisfyLevel = true, bool satisfyLevelGold = true, string price = "5.0K")
    {
        var copy = EngineObject.Instantiate(template, kit.Canvas);
        copy.SetActive(true);
        var card = copy.GetComponent<KvUIListItemSpecial>()!;
        card.Initialize(id, kit.Master, false, satisfyLevel, satisfyLevelGold, price, "0");
        return card;
    }

    /// <summary>
    /// Joins the names of the visible widgets in argument order, giving an empty string if none is
    /// visible. One comparison thus proves which widgets show and that the others do not.
    /// </summary>
    private static string Shown(params Component?[] widgets) => string.Join(" ", widgets.Where(static w => w!.gameObject.activeSelf).Select(static w => w!.name));

    [Fact]
    public void A_locked_unowned_hero_is_a_black_silhouette_on_a_faded_card_with_the_lock_and_its_level()
    {
        var card = Card(10005, satisfyLevel: false, satisfyLevelGold: false, price: "LV.10");

        // The silhouette is opaque black and only the card behind it fades to a quarter.
        Assert.Equal(new Engine.Graphics.Color(0f, 0f, 0f, 1f), card.knightIcon!.color);
        Assert.Equal(0.25f, card.imageBack!.color.a);
        Assert.Equal("IconLock", Shown(card.imagePriceIconGold, card.imagePriceIconGem, card.imagePriceIconLock));
        Assert.Equal("LV.10", card.textPriceBuy!.text);
        Assert.Equal("Leaper Kai", card.textName!.text);
        Assert.False(card.knightIconTemp!.gameObject.activeSelf);
    }

    [Fact]
    public void In_the_heroes_tab_a_locked_hero_cannot_be_bought_a_buyable_one_can_and_the_default_hero_offers_no_buy()
    {
        // Ship level 4 is below the level 10 that hero 10005 asks for, while 500 gems cover the 80
        // that hero 10002 costs.
        kit.Inven.shipLevel = 4;
        kit.Inven.haveGem = 500;
        // The coroutine copies this template into these contents, so both are assigned before it
        // starts; 60 frames let its paced build finish.
        kit.Master.knightTemplateSpecial = template;
        kit.Master.specialContents = kit.Canvas;
        kit.Master.StartCoroutine(kit.Master.CoroutineSpecialDisplay());
        kit.Frames(60);
        var cards = kit.Master.dicListItemSpecial;

        var locked = cards[10005];
        Assert.Equal((0f, 0.25f, "LV.10"), (locked.knightIcon!.color.r, locked.imageBack!.color.a, locked.textPriceBuy!.text));
        Assert.True(locked.imagePriceIconLock!.gameObject.activeSelf);
        Assert.False(locked.buttonBuy!.interactable);
        // Pressing the locked button must send nothing. The check of kit.Sent further down proves
        // it, as it finds the purchase of 10002 alone.
        locked.buttonBuy.Press();
        Assert.False(cards[10001].buttonBuy!.gameObject.activeSelf);

        var buyable = cards[10002];
        Assert.Equal(("80", true), (buyable.textPriceBuy!.text, buyable.imagePriceIconGem!.gameObject.activeSelf));
        buyable.buttonBuy!.Press();
        // The hero gained and the gems paid travel in one report. The button is then disabled, so
        // a second press cannot buy again.
        Assert.Equal(["SPECIAL_PURCHASE: SPECIAL 10002/0 +1 lv0, GEM 0/0 -80 lv0"], kit.Sent);
        Assert.False(buyable.buttonBuy.interactable);
    }

    /// <summary>
    /// With both conditions met the price is in gold; if only the gold condition fails, the hero
    /// can still be bought, for gems.
    /// </summary>
    [Theory]
    [InlineData(true, true, "IconGold")]
    [InlineData(true, false, "IconGem")]
    public void A_buyable_hero_shows_the_price_icon_of_its_currency(bool level, bool goldLevel, string icon)
    {
        var card = Card(10003, level, goldLevel);

        Assert.Equal(icon, Shown(card.imagePriceIconGold, card.imagePriceIconGem, card.imagePriceIconLock));
        Assert.True(card.buttonBuy!.gameObject.activeSelf);
        Assert.Equal(Engine.Graphics.Color.white, card.knightIcon!.color);
    }

    [Fact]
    public void The_default_hero_never_has_a_buy_button()
    {
        // Moving the default to 10004 shows that the missing button follows the config and not a
        // fixed hero. The value is set before the card is initialized.
        kit.Config.defaultWeaponId = 10004;
        var card = Card(10004);

        Assert.False(card.buttonBuy!.gameObject.activeSelf);
    }

    /// <summary>
    /// Hero 10002 has one skill, so its second image is disabled; hero 10007 has two and shows
    /// both.
    /// </summary>
    [Theory]
    [InlineData(10002, "skill_02", null)]
    [InlineData(10007, "skill_03", "skill_09")]
    public void The_skill_icons_follow_the_skill_types_and_a_missing_second_skill_shows_none(int id, string first, string? second)
    {
        var card = Card(id);

        Assert.Equal((true, first), (card.imageSkill0!.enabled, card.imageSkill0.sprite?.name));
        Assert.Equal(second is not null, card.imageSkill1!.enabled);
        if (second is not null)
        {
            Assert.Equal(second, card.imageSkill1.sprite?.name);
        }
    }

    /// <summary>
    /// Level 10 is the top: the stars pulse and the button stays visible but unusable. Level 9 can
    /// still be upgraded, and level 0 has no star sprite.
    /// </summary>
    [Theory]
    [InlineData(10, true, false, "MAX")]
    [InlineData(9, false, true, "Upgrade")]
    [InlineData(0, false, true, "Upgrade")]
    public void A_hero_at_its_top_level_pulses_its_stars_and_its_upgrade_button_reads_max(int level, bool pulse, bool usable, string label)
    {
        kit.Inven.AddSpecial(10003, 1).level = level;
        var card = Card(10003);
        card.SetHave(1, 0, false);
        card.SetActiveUpgrade(true);

        Assert.Equal(level > 0, card.imageStar!.enabled);
        Assert.Equal(level > 0 ? "star" + level : null, card.imageStar.sprite?.name);
        // The pattern also gives false when the card has no TweenScale, so a hero below the top
        // passes with or without a disabled tween.
        Assert.Equal(pulse, card.imageStar.GetComponent<TweenScale>() is { enabled: true, style: UITweener.Style.PingPong });
        Assert.Equal((true, usable, label), (card.buttonUpgrade!.gameObject.activeSelf, card.buttonUpgrade.interactable, card.textUpgradeButton!.text));
    }

    /// <summary>
    /// Copies in reserve alone count as owned, so 0 and 2 looks like 3 and 0. The level condition
    /// is unmet here, so SetHave itself must bring the alpha back to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "", 0.25f)]
    [InlineData(3, 0, "XPrefix Have HaveReserve Delete", 1f)]
    [InlineData(0, 2, "XPrefix Have HaveReserve Delete", 1f)]
    public void Owned_counts_show_with_the_reserve_in_parentheses_and_no_copies_fade_the_card(int have, int reserve, string shown, float alpha)
    {
        var card = Card(10003, satisfyLevel: false);
        card.SetHave(have, reserve, false);

        Assert.Equal(shown, Shown(card.textXPrefix, card.textHave, card.textHaveReserve, card.buttonDelete));
        Assert.Equal((alpha, alpha), (card.imageBack!.color.a, card.knightIcon!.color.a));
        // The text is written even when the widget is hidden, hence "(0)" for a hero without
        // copies.
        Assert.Equal("(" + reserve + ")", card.textHaveReserve!.text);
        Assert.Equal(reserve > 0 ? Engine.Graphics.Color.red : KvUIListItemSpecial.NoReserveColor, card.textHaveReserve.color);
    }

    [Fact]
    public void The_count_increase_effect_shows_the_count_before_the_purchase_then_counts_up_and_pulses_until_a_touch()
    {
        var card = Card(10003);
        card.SetHave(2, 0, false);
        // The purchase is already counted, so the card steps back by one, from 2 to 1, to have
        // something to count up from.
        card.SetIncreaseKnightPrev();
        Assert.Equal("1", card.textHave!.text);

        card.EffectIncreaseKnight();
        Assert.Equal(new Vector3(1.15f), card.transform.localScale);
        // After 3 frames the old count still shows; after 20 more the new one has replaced it and
        // the scale pulse is running.
        kit.Frames(3);
        Assert.Equal("1", card.textHave.text);
        kit.Frames(20);
        Assert.Equal("2", card.textHave.text);
        var pulse = card.GetComponent<TweenScale>()!;
        Assert.Equal((UITweener.Style.PingPong, true), (pulse.style, pulse.enabled));

        // The key is scheduled two frames ahead of the current frame, so it falls inside the run
        // below. A Space press serves as the touch that ends the pulse and returns the card to
        // normal size.
        InputSystem.Of(kit.Host).Source = ScriptedInputSource.Parse($"{Time.frameCount + 2} key Space\n");
        kit.Frames(30);
        Assert.Equal(UITweener.Style.Once, pulse.style);
        Assert.Equal(Vector3.One, card.transform.localScale);
    }
}

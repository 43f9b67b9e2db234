using Engine;
using Engine.UI;
using Game.Tests.Online;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby.Tutorial;

/// <summary>
/// The tutorial's knight lesson in the play scene against our own server: the free knight, the purchase and the
/// reload are confirmed by the server, and the lesson ends at the step after it with the panel as it was.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class TutorialKnightServerTests(LocalServerWithoutLookup server) : TutorialServerTest(server), IClassFixture<LocalServerWithoutLookup>
{
    // The tutorial's knight fires the first bullet; below ship level 3 it costs gems.
    private const int Knight = 1;
    private const int Bullet = 101;
    private const int KnightGems = 10;

    [Fact]
    public void The_lesson_gives_the_knight_buys_another_reloads_one_and_hands_the_panel_back()
    {
        // The tutorial's own gem gift pays for the knight.
        var master = OpenPanel(gems: 50, gold: 0);
        var inven = KvInven.Static!;

        var lesson = master.knightObject!.GetComponentInChildren<KvTutorialKnightLesson>(true)!;
        var (intro, click, buy, reload) = (lesson.steps[0], lesson.steps[1], (KvTutorial_Weapon_Buy)lesson.steps[2], (KvTutorial_Weapon_Road)lesson.steps[3]);
        var after = new GameObject("after");
        after.SetActive(false);
        reload.nextTutorial = after.AddComponent<KvTutorial>();
        var row = lesson.row!;
        var tabs = master.toggleKnightDisplaySpecial!;
        var upgrade = master.dicListItemWeapon[(int)ShipUpgradeType.MAIN_WEAPON_POWER].buttonUpgrade!;

        OnMain(() => intro.gameObject.SetActive(true));
        Assert.True(lesson.frame!.activeSelf);
        Assert.Equal((false, false), (tabs.interactable, upgrade.interactable));

        // The free knight: asked for once, the next button waits for it.
        OnMain(intro.nextStepButton!.Press);
        Assert.True(host.PumpUntil(() => inven.GetWeapon(Knight) is { qty: 1 } && click.nextStepButton!.interactable), "no free knight");
        Assert.False(row.buttonWeaponBuy!.enabled);
        Assert.Equal("1/5", row.textHave!.text);

        // The purchase, priced in the gems it charges.
        OnMain(click.nextStepButton!.Press);
        host.Step(1f / 60f);
        Assert.Equal((KnightGems.ToString(System.Globalization.CultureInfo.InvariantCulture), true, false), (buy.textPriceBuy!.text, buy.priceIconGem!.activeSelf, buy.priceIconGold!.activeSelf));
        OnMain(buy.nextStepButton!.Press);
        Assert.True(host.PumpUntil(() => reload.gameObject.activeSelf), "the purchase never went on");
        Assert.Equal((2, 50L - KnightGems), (inven.GetWeapon(Knight)!.qty, inven.haveGem));

        // The reload: the missing bullet is given first, the row's reload loads it into a third knight.
        Assert.True(host.PumpUntil(() => inven.GetBullet(Bullet) is { qty: 1 } && row.buttonAmmoRoad!.interactable && row.buttonAmmoRoad.enabled), "no bullet to load");
        OnMain(row.buttonAmmoRoad!.Press);
        Assert.True(host.PumpUntil(() => after.activeSelf), "the reload never went on");
        Assert.Equal((3, 0), (inven.GetWeapon(Knight)!.qty, inven.GetBullet(Bullet)!.qty));

        Assert.False(lesson.frame.activeSelf);
        Assert.False(reload.gameObject.activeSelf);
        Assert.Equal((true, true), (tabs.interactable, upgrade.interactable));
        Assert.All(new Selectable[] { row.toggleEquip!, row.buttonWeaponBuy, row.buttonAmmoRoad }, c => Assert.True(c.enabled && c.interactable, c.name));

        // Run again, as when the grade never rose: the steps do not start twice, and the lesson still gets through.
        after.SetActive(false);
        OnMain(() => intro.gameObject.SetActive(true));
        OnMain(intro.nextStepButton!.Press);
        OnMain(click.nextStepButton!.Press);
        OnMain(buy.nextStepButton!.Press);
        Assert.True(host.PumpUntil(() => reload.gameObject.activeSelf), "the second purchase never went on");
        OnMain(row.buttonAmmoRoad.Press);
        Assert.True(host.PumpUntil(() => after.activeSelf), "the second reload never went on");
        Assert.Equal(4, inven.GetWeapon(Knight)!.qty);
    }
}

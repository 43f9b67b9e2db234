/*
 * Drives the tutorial's bullet steps against a local server, so a purchase or synthesis counts
 * only once the server's answer has changed the inventory. Both tests take a signed-in guest from
 * OpenPanel with the gems and gold they need, find the click step on the tutorial's layer and
 * reach the later steps through nextTutorial. Presses go through OnMain, which runs them inside a
 * frame, and PumpUntil then waits for the answer. One test pays its way to the end, and the other
 * starts with nothing and checks the detour to the store.
 */
using Engine;
using Game.Tests.Online;
using Tests.Shared;

namespace Game.Tests.Lobby.Tutorial;

/// <summary>
/// The tutorial's bullet steps in the play scene against our own server: a new player's purchases and synthesis
/// are confirmed one by one, and the steps end on the bare panel with the popups closed.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class TutorialAmmoServerTests(LocalServerWithoutLookup server) : TutorialServerTest(server), IClassFixture<LocalServerWithoutLookup>
{
    // The first slot's bullet: 2 gems below ship level 3; three of them and 100 gold make one of the next kind.
    private const int Bullet = 101;
    private const int Made = 102;
    private const int BulletGems = 2;
    private const int SynthesisGold = 100;

    [Fact]
    public void A_new_player_buys_until_a_synthesis_is_paid_makes_one_and_gets_the_panel_back()
    {
        // The tutorial's own gifts pay for the lesson.
        var master = OpenPanel(gems: 50, gold: 1_000);
        var inven = KvInven.Static!;
        // The loop below expects exactly three purchases, which holds only from an empty stock.
        Assert.Equal(0, inven.GetUnusedAmmoQty(Bullet));

        var layer = master.knightObject!.transform.parent!.Find(PlaySceneTutorial.LayerName)!;
        var click = layer.GetComponentInChildren<KvTutorial_Ammo_Click>(true)!;
        // The casts also check the order of the chain: click, buy, way on, synthesis.
        var (buy, way, synthesis) = ((KvTutorial_Ammo_Buy)click.nextTutorial!, (KvTutorial_Ammo_Goto_Upgrade)click.nextTutorial!.nextTutorial!, (KvTutorial_Ammo_Upgrade)click.nextTutorial!.nextTutorial!.nextTutorial!);
        // An inactive step linked behind the synthesis takes the place of whatever followed it, so
        // its activation shows that the synthesis step is over.
        var after = new GameObject("after");
        after.SetActive(false);
        synthesis.nextTutorial = after.AddComponent<KvTutorial>();

        OnMain(() => click.gameObject.SetActive(true));
        OnMain(click.nextStepButton!.Press);
        Assert.True(buy.gameObject.activeSelf && master.m_scriptBuyBullet!.gameObject.activeSelf, "the slot did not lead to the purchase");

        // Holding none, the player needs a third bullet before three can be synthesised.
        for (var n = 1; n <= 3; n++)
        {
            Assert.True(host.PumpUntil(() => buy.nextStepButton!.interactable), $"buy {n} was never offered");
            OnMain(buy.nextStepButton!.Press);
            // && binds tighter than ||, so the wait ends either with n bullets held and the button
            // usable again, or with the step closed. The third purchase may end it the second way.
            Assert.True(host.PumpUntil(() => inven.GetUnusedAmmoQty(Bullet) == n && buy.nextStepButton!.interactable || !buy.gameObject.activeSelf), $"buy {n} was never confirmed");
            Assert.Equal(n < 3, buy.gameObject.activeSelf);
        }

        Assert.Equal(50L - (3 * BulletGems), inven.haveGem);
        Assert.True(way.gameObject.activeSelf);
        OnMain(way.nextStepButton!.Press);
        Assert.True(synthesis.gameObject.activeSelf && master.m_scriptUpgradeBullet!.gameObject.activeSelf, "the way on did not open the synthesis");
        Assert.False(master.m_scriptBuyBullet!.gameObject.activeSelf);

        host.Step(1f / 60f);
        OnMain(synthesis.nextStepButton!.Press);
        Assert.True(host.PumpUntil(() => after.activeSelf), "the synthesis never went on");
        // Three bullets go in and one of the next kind comes out: 3 - 3 = 0 held, 1 made, and
        // 1,000 - 100 = 900 gold left.
        Assert.Equal((0, 1, 1_000L - SynthesisGold), (inven.GetUnusedAmmoQty(Bullet), inven.GetUnusedAmmoQty(Made), inven.haveGold));
        Assert.Equal((true, false, false), (master.IsKnightManageOpen, master.m_scriptBuyBullet.gameObject.activeSelf, master.m_scriptUpgradeBullet.gameObject.activeSelf));
    }
    [Fact]
    public void A_buy_the_player_cannot_pay_leaves_the_panel_for_the_store_and_the_step_waits_for_the_way_back()
    {
        var master = OpenPanel(gems: 0, gold: 0);
        var layer = master.knightObject!.transform.parent!.Find(PlaySceneTutorial.LayerName)!;
        var click = layer.GetComponentInChildren<KvTutorial_Ammo_Click>(true)!;
        var buy = (KvTutorial_Ammo_Buy)click.nextTutorial!;
        var group = layer.GetComponent<Engine.UI.CanvasGroup>()!;
        OnMain(() => click.gameObject.SetActive(true));
        OnMain(click.nextStepButton!.Press);
        host.Step(1f / 60f);

        OnMain(buy.nextStepButton!.Press);
        host.Step(1f / 60f);
        Assert.True(master.needGobackWeaponManage, "the purchase did not leave for the store");
        Assert.False(master.IsKnightManageOpen);
        // Only the layer's group is hidden; the step under it stays active, and that keeps the
        // player's place in the chain.
        Assert.Equal((0f, false), (group.alpha, group.blocksRaycasts));
        Assert.True(buy.gameObject.activeSelf, "the step was left");

        // The store's close leads back so.
        OnMain(() => master.ON_CLICK_KNIGHT_MANAGE(false));
        Assert.True(host.PumpUntil(() => master.IsKnightManageOpen && !master.onArrangeKnightItem), "the panel never came back");
        host.Step(1f / 60f);
        Assert.Equal((1f, true), (group.alpha, group.blocksRaycasts));
        // The unpaid press counted as no purchase and left the button usable, so the same step can
        // be tried again.
        Assert.Equal((true, true, 0), (buy.gameObject.activeSelf, buy.nextStepButton!.interactable, buy.m_buy_count));
    }
}

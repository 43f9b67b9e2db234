/*
 * Walks the ship part of the tutorial in a play scene whose requests are collected in a list
 * instead of being answered by a server. The constructor switches the chain's starter off and
 * clears the gift marks, so each test can activate the ship button step itself. The first test
 * goes through the ship info and upgrade popups to the gift and the end; the second shows the
 * early end at the last ship level. Press steps a few frames after each tap, and the checks rely
 * on that.
 */
using Engine;
using Engine.UI;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby.Tutorial;

/// <summary>The tutorial's ship steps in the play scene: from the panel's ship button through the ship popups to a gift.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class TutorialShipTests : GameStaticsTest
{
    /// <summary>
    /// Handed to BuildPlayScene, which fills it with the requests the scene makes; Gifts reads the
    /// tutorial's items back out of it.
    /// </summary>
    private readonly List<UserItemAction> sent = [];
    private readonly KvSceneManager scenes;
    private readonly KvGameMaster master;
    private readonly KvTutorialShipSteps steps;
    private readonly Button ship;

    public TutorialShipTests()
    {
        master = BuildPlayScene(sent);
        // Read only after BuildPlayScene, which leaves the scene manager in place.
        scenes = KvSceneManager.Static!;
        master.m_State = KvGameMaster.State.ON_GAME;
        steps = master.knightObject!.GetComponentInChildren<KvTutorialShipSteps>(true)!;
        ship = master.rootKnightView!.transform.parent!.Find(PlaySceneTutorialShip.PanelShipButton)!.GetComponent<Button>()!;

        // The segment is entered here directly, not after the chain's earlier steps; no gift was had before.
        master.knightObject.GetComponentInChildren<KvTutorialStarter>(true)!.enabled = false;
        // The marks are kept in PlayerPrefs, outside the scene, so one left by an earlier case
        // could hold back the gift this one expects.
        PlayerPrefs.DeleteKey(TutorialGift.SentKey(ItemType.GEM));
        PlayerPrefs.DeleteKey(TutorialGift.SentKey(ItemType.GOLD));
    }

    private static KvInven Inven => KvInven.Static!;

    private IEnumerable<UserItem> Gifts => sent.Where(a => a.action == ItemActionType.TUTORIAL).SelectMany(a => a.items!);

    /// <summary>
    /// At ship level 1, 5 parts are too few and lead to the first tooltip and the gem gift, while
    /// 20 are enough and lead to the second tooltip and the gold gift.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(20, true)]
    public void The_ship_button_leads_through_both_popups_to_the_gift_the_parts_call_for_and_the_ok_ends_the_tutorial(int parts, bool enough)
    {
        (Inven.shipLevel, Inven.haveParts) = (1, parts);
        // The places of the button and the parts bar are noted before any step runs, because a
        // lifted control gets another parent.
        var (home, sibling, at) = (ship.transform.parent, ship.transform.GetSiblingIndex(), ship.transform.localPosition);
        var bar = master.m_scriptFlightInfo!.m_sliderParts!.transform;
        var barHome = (bar.parent, bar.GetSiblingIndex(), bar.localPosition);
        scenes.tutorial = true;
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON);
        Frames();

        steps.button!.gameObject.SetActive(true);
        Assert.NotSame(home, ship.transform.parent);
        Press(ship);
        Assert.Equal((home, sibling, at), (ship.transform.parent, ship.transform.GetSiblingIndex(), ship.transform.localPosition));
        Assert.True(master.m_scriptFlightInfo.gameObject.activeSelf, "the ship button did not open the ship info");
        var tips = steps.info!.GetComponent<KvTutorial_Flight_Manage_Popup>()!;
        Assert.Equal((true, !enough, enough), (steps.info.isActiveAndEnabled, tips.toolTip1!.activeSelf, tips.toolTip2!.activeSelf));

        // The back key waits for the tutorial.
        scenes.OnBackKey();
        Assert.True(master.m_scriptFlightInfo.gameObject.activeSelf);

        Press(steps.info.nextStepButton!);
        Assert.Equal(barHome, (bar.parent, bar.GetSiblingIndex(), bar.localPosition));
        var upgrade = master.m_scriptFlightUpgrade!;
        Assert.Equal((false, true, true), (master.m_scriptFlightInfo.gameObject.activeSelf, upgrade.gameObject.activeSelf, steps.upgrade!.isActiveAndEnabled));
        // The gift belongs to the step after the upgrade popup's, so nothing may have been sent
        // yet.
        Assert.Empty(Gifts);

        Press(steps.upgrade.nextStepButton!);
        var gift = enough ? steps.gold! : steps.gems!;
        Assert.Equal((true, false), (gift.isActiveAndEnabled, (enough ? steps.gems! : steps.gold!).gameObject.activeSelf));
        // Exactly one gift item may have been sent over the whole walk, of the kind the parts
        // called for.
        var sentGift = Assert.Single(Gifts);
        Assert.Equal(enough ? (ItemType.GOLD, PlaySceneTutorialShip.GiftGold) : (ItemType.GEM, PlaySceneTutorialShip.GiftGems), (sentGift.item_type, sentGift.item_qty));

        Press(gift.nextStepButton!);
        Assert.False(scenes.tutorial);
        Assert.False(gift.gameObject.activeSelf);
        Assert.True(upgrade.gameObject.activeSelf, "the tutorial's end closed the upgrade it led to");
        // The back key can stay protected for a while after the end, so up to 600 frames, ten
        // seconds of game time, are given for it to be released.
        for (var i = 0; i < 600 && scenes.protectESC; i++)
        {
            host.Step(1f / 60f);
        }

        scenes.OnBackKey();
        Assert.False(upgrade.gameObject.activeSelf);
    }

    [Fact]
    public void At_the_last_ship_level_the_ship_info_ends_the_tutorial_and_leaves_its_popup_usable()
    {
        // At the last level in the table the ship info step closes as soon as it is shown, with no
        // press on its next button and no gift.
        Inven.shipLevel = KvInven.sources.dataPlayerShipTable!.GetLast();
        var bar = master.m_scriptFlightInfo!.m_sliderParts!.transform;
        var barHome = (bar.parent, bar.GetSiblingIndex(), bar.localPosition);
        scenes.tutorial = true;
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON);
        Frames();
        steps.button!.gameObject.SetActive(true);

        Press(ship);

        Assert.True(master.m_scriptFlightInfo.gameObject.activeSelf);
        Assert.Equal((false, false), (scenes.tutorial, steps.info!.gameObject.activeSelf));
        Assert.Equal(barHome, (bar.parent, bar.GetSiblingIndex(), bar.localPosition));
        // The step ended early, yet it must still release the popup's upgrade button.
        Assert.True(master.m_scriptFlightInfo.m_btnUpgrade!.interactable);
        Assert.Empty(Gifts);
    }

    // A tap, then the frames its popups take to settle.
    private void Press(Button button)
    {
        // Fails with the button's name when a player could not tap it, instead of pressing it
        // anyway.
        Assert.True(button.isActiveAndEnabled && button.interactable, $"{button.name} cannot be pressed");
        button.Press();
        Frames();
    }

    private void Frames() => host.StepFrames(3);
}

using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The tutorial's bullet segment: the first bullet slot of the WEAPON tab, two purchases in its popup, the way on
/// to the synthesis and one synthesis. The steps act through the real popups: each lifts the popup's button over
/// the dim and catches the touch with a clear button of its own, so the step (not the popup) buys.
/// </summary>
public static class PlaySceneTutorialAmmo
{
    /// <summary>The bullet the segment teaches: the first slot of the strip (the first knight's bullet).</summary>
    public const int BulletSlot = 0;

    public static string ClickText => KvText.Get(40151);
    public static string BuyText => KvText.Get(40153);
    public static string GotoText => KvText.Get(40154);
    public static string SynthesisText => KvText.Get(40155);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the segment's steps (inactive) and returns the first; null when the panel, its bullet strip or the popups are missing.</summary>
    public static KvTutorial? Build(PlaySceneContext scene, KvTutorial? next)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        if (PlaySceneTutorial.Layer(scene) is not { } layer || master.knightObject is not { } panel
            || master.rootKnightView?.transform.Find("BulletSlots/Slot" + BulletSlot)?.GetComponent<Button>() is not { } slot
            || master.m_scriptBuyBullet is not { } buy || master.m_scriptUpgradeBullet is not { } synthesis
            || buy.m_btnBuy_One is not { } buyOne || buy.m_btnGoto_Upgrade is not { } gotoUpgrade || synthesis.m_btnUpgrade_One is not { } upgradeOne)
        {
            return null;
        }

        var click = BuildClick(layer, slot, PanelControls(master, panel));
        var purchase = BuildBuy(layer, buy, buyOne);
        var way = BuildGoto(layer, buy, gotoUpgrade);
        var made = BuildSynthesis(layer, synthesis, upgradeOne);
        click.nextTutorial = purchase;
        purchase.nextTutorial = way;
        way.nextTutorial = made;
        made.nextTutorial = next;
        return click;
    }

    // The slot itself is the next button: its own click opens the purchase popup as the step moves on.
    private static KvTutorial_Ammo_Click BuildClick(Transform layer, Button slot, Selectable[] blocked)
    {
        var step = PlaySceneTutorial.NewStep<KvTutorial_Ammo_Click>(layer, "TutorialAmmoClick");
        step.m_bullet_Slot = BulletSlot;
        PlaySceneTutorial.Spot(step, slot, ownButton: false);
        step.nextStepButton = slot;
        step.noInteractGroups = blocked;
        var (slotAt, _) = PlaySceneTutorial.PlaceIn(slot.GetComponent<RectTransform>()!, step.transform);
        var words = PlaySceneTutorial.Bubble(step, ClickText, new Vector2(0f, slotAt.Y + 200f), 210f);
        words.rectTransform.anchoredPosition = new Vector2(0f, 25f);
        words.rectTransform.sizeDelta = new Vector2(560f, 110f);
        var bubble = words.transform.parent!;
        UIBuilder.CreateText(bubble, "StockCaption", Centre, new Vector2(260f, 44f), new Vector2(-60f, -62f), KvText.Get(40152), 26, TextAnchor.MiddleRight).raycastTarget = false;
        step.textAmmo = UIBuilder.CreateText(bubble, "Stock", Centre, new Vector2(140f, 44f), new Vector2(150f, -62f), "0", 30, TextAnchor.MiddleLeft);
        step.textAmmo.color = PlaySceneBulletPopups.TitleColor;
        step.textAmmo.raycastTarget = false;
        return step;
    }

    private static KvTutorial_Ammo_Buy BuildBuy(Transform layer, Popup_BulletBuy popup, Button buyOne)
    {
        var step = PlaySceneTutorial.NewStep<KvTutorial_Ammo_Buy>(layer, "TutorialAmmoBuy");
        step.m_bullet_Slot = BulletSlot;
        step.m_waitForSynthesis = true;
        step.nextStepButton = PlaySceneTutorial.Spot(step, buyOne, ownButton: true);
        step.noInteractGroups = Closers(popup.gameObject);
        (step.m_textPower, step.m_textTotal, step.m_textInUsed, step.m_textSurplus) = (popup.m_textPower, popup.m_textTotal, popup.m_textInUsed, popup.m_textSurplus);
        step.m_textPriceBuy = popup.m_textPriceBuy;
        step.m_effect_Buy = popup.m_effect_Buy;
        step.m_textBuyTip = PlaySceneTutorial.Bubble(step, BuyText, BelowPopup(popup));
        return step;
    }

    // The popup's own way on is the leave click: the step ends with the synthesis popup open on the same bullet.
    private static KvTutorial_Ammo_Goto_Upgrade BuildGoto(Transform layer, Popup_BulletBuy popup, Button gotoUpgrade)
    {
        var step = PlaySceneTutorial.NewStep<KvTutorial_Ammo_Goto_Upgrade>(layer, "TutorialAmmoGotoUpgrade");
        step.m_bullet_Slot = BulletSlot;
        step.nextStepButton = PlaySceneTutorial.Spot(step, gotoUpgrade, ownButton: true);
        step.leaveClickButton = gotoUpgrade;
        step.noInteractGroups = Closers(popup.gameObject);
        (step.m_textPower, step.m_textTotal, step.m_textInUsed, step.m_textSurplus) = (popup.m_textPower, popup.m_textTotal, popup.m_textInUsed, popup.m_textSurplus);
        step.m_effect_Buy = popup.m_effect_Buy;
        PlaySceneTutorial.Bubble(step, GotoText, BelowPopup(popup));
        return step;
    }

    // The popup's close is the leave click: the next segment starts on the panel itself.
    private static KvTutorial_Ammo_Upgrade BuildSynthesis(Transform layer, Popup_BulletUpgrade popup, Button upgradeOne)
    {
        var step = PlaySceneTutorial.NewStep<KvTutorial_Ammo_Upgrade>(layer, "TutorialAmmoUpgrade");
        step.m_bullet_Slot = BulletSlot;
        step.nextStepButton = PlaySceneTutorial.Spot(step, upgradeOne, ownButton: true);
        var closers = Closers(popup.gameObject);
        step.leaveClickButton = closers.OfType<Button>().FirstOrDefault();
        step.noInteractGroups = popup.m_btnUpgrade_Max is { } max ? [.. closers, max] : closers;
        (step.m_textSourcePower1, step.m_textSourcePower2, step.m_textDestPower) = (popup.m_textSourcePower1, popup.m_textSourcePower2, popup.m_textDestPower);
        step.m_textPriceUpgradeOne = popup.m_textPriceUpgradeOne;
        step.m_effect_Upgrade = popup.m_effect_Upgrade;
        PlaySceneTutorial.Bubble(step, SynthesisText, BelowPopup(popup));
        return step;
    }

    // The panel's tabs and its ways out, kept from the player while the first step points at the strip.
    private static Selectable[] PanelControls(KvGameMaster master, GameObject panel)
    {
        Selectable?[] all =
        [
            master.toggleKnightDisplayNormal, master.toggleKnightDisplaySpecial, master.toggleKnightDisplayCannon,
            panel.transform.Find("Panel/Cancel")?.GetComponent<Button>(), panel.transform.Find("Panel/Confirm")?.GetComponent<Button>(),
        ];
        return [.. all.Where(c => c is not null).Select(c => c!)];
    }

    private static Selectable[] Closers(GameObject popup) =>
        popup.transform.Find("Panel/Close")?.GetComponent<Button>() is { } close ? [close] : [];

    // Under the popup's box, so the bubble covers none of what it explains.
    private static Vector2 BelowPopup(Behaviour popup)
    {
        var box = popup.transform.Find("Panel")?.GetComponent<RectTransform>();
        var bottom = box is null ? -350f : box.anchoredPosition.Y - (box.sizeDelta.Y / 2f);
        return new Vector2(0f, bottom - 120f);
    }
}

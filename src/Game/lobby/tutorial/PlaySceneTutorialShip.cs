using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The tutorial's ship segment: a pointer at the management panel's ship button, the ship info popup's tooltip
/// (short of parts or not), the upgrade popup's explanation that branches by the parts, and a gift that pays
/// towards the upgrade the branch suggests (gems when the parts fall short, gold otherwise).
/// </summary>
public static class PlaySceneTutorialShip
{
    /// <summary>The gifts the game server gives once per account; a different amount is refused.</summary>
    public const int GiftGems = 50;

    public const int GiftGold = 1_000;

    /// <summary>The name the ship popups' builder gives the management panel's ship button.</summary>
    public const string PanelShipButton = "ShipInfo";

    public static readonly Color MarkColor = PlaySceneTutorial.FrameColor;

    public static string ShipButtonText => KvText.Get(40147);
    public static string PartsShortText => KvText.Get(40148);
    public static string PartsEnoughText => KvText.Get(40149);
    public static string UpgradeText => KvText.Get(40150);

    // Under the ship popups' panels, above the bottom edge: the popups keep their own texts uncovered.
    private static readonly Vector2 InfoBubbleAt = new(0f, -445f);
    private static readonly Vector2 UpgradeBubbleAt = new(0f, -475f);
    private static readonly Vector2 BubbleSize = new(640f, 150f);
    private static readonly Vector2 NextAt = new(0f, -588f);
    private static readonly Vector2 NextSize = new(220f, 70f);

    private static readonly Vector2 PartsLineOffset = new(0f, 19f);
    private static readonly Vector2 PartsLineSize = new(280f, 86f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static string GemsText => string.Format(CultureInfo.InvariantCulture, "Short of parts? Here are {0} gems from us:\nthe gem button raises your ship now.", GiftGems);

    public static string GoldText => string.Format(CultureInfo.InvariantCulture, "You have the parts! Here are {0:N0} gold\ntowards the gold button's upgrade.", GiftGold);

    /// <summary>
    /// Builds the segment's steps (inactive) and returns its first, or null when the panel's ship button or the
    /// ship popups are missing; both last steps go on to <paramref name="next"/>, or end the tutorial without one.
    /// </summary>
    public static KvTutorial? Build(PlaySceneContext scene, KvTutorial? next)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        if (master.knightObject is not { } panel || master.rootKnightView?.transform.parent?.Find(PanelShipButton)?.GetComponent<Button>() is not { } ship
            || master.m_scriptFlightInfo is not { } info || master.m_scriptFlightUpgrade is not { } upgrade || PlaySceneTutorial.Layer(scene) is not { } layer)
        {
            return null;
        }

        var steps = UIBuilder.CreateBox(panel.transform, "TutorialShip", Centre, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<KvTutorialShipSteps>();
        steps.gems = Gift(upgrade, "TutShipGems", GemsText, upgrade.m_btnUpgrade_Gem, next);
        steps.gems.gameObject.AddComponent<KvTutorial_Support_Gem>().qty = GiftGems;
        steps.gold = Gift(upgrade, "TutShipGold", GoldText, upgrade.m_btnUpgrade_Gold, next);
        steps.gold.gameObject.AddComponent<KvTutorial_Support_Gold>().qty = GiftGold;
        steps.upgrade = UpgradeStep(upgrade, steps.gems, steps.gold);
        steps.info = InfoStep(info, steps.upgrade);
        steps.button = ButtonStep(layer, ship, steps.info);
        return steps.button;
    }

    // Over the panel: everything dimmed but the ship button, which is the step's way on (its own click opens the info popup).
    private static KvTutorial ButtonStep(Transform layer, Button ship, KvTutorial next)
    {
        var step = PlaySceneTutorial.NewStep<KvTutorial>(layer, "TutShipButton");
        PlaySceneTutorial.Spot(step, ship, ownButton: false);
        PlaySceneTutorial.Bubble(step, ShipButtonText, new Vector2(0f, PlaySceneTutorial.PlaceIn(ship.GetComponent<RectTransform>()!, step.transform).At.Y - 150f));
        step.nextTutorial = next;
        step.nextStepButton = ship;
        return step;
    }

    // Over the info popup: its parts bar lifted and marked, one tooltip by the parts; going on presses the popup's upgrade button.
    private static KvTutorial InfoStep(Popup_FlightInfo info, KvTutorial next)
    {
        var step = Step(info.transform, "TutShipInfo", next);
        if (info.m_sliderParts is { } bar)
        {
            var at = Place(info.transform, bar.transform);
            var size = bar.GetComponent<RectTransform>()!.sizeDelta;
            Mark(step.transform, at, size);
            step.hightlightParent = UIBuilder.CreateBox(step.transform, "Spot", Centre, size, at).transform;
            step.highlightObject = bar.gameObject;
        }

        var tips = step.gameObject.AddComponent<KvTutorial_Flight_Manage_Popup>();
        tips.toolTip1 = Bubble(step.transform, "TipPartsShort", PartsShortText, InfoBubbleAt);
        tips.toolTip2 = Bubble(step.transform, "TipPartsEnough", PartsEnoughText, InfoBubbleAt);
        step.nextStepButton = Next(step.transform, KvText.Get(40085));
        step.leaveClickButton = info.m_btnUpgrade;
        return step;
    }

    // Over the upgrade popup: the parts line marked, the explanation; its companion picks the gem or the gold step.
    private static KvTutorial UpgradeStep(Popup_FlightUpgrade upgrade, KvTutorial gems, KvTutorial gold)
    {
        var step = Step(upgrade.transform, "TutShipUpgrade", null);
        if (upgrade.m_textParts is { } parts)
        {
            // The parts count with its caption just above it.
            Mark(step.transform, Place(upgrade.transform, parts.transform) + PartsLineOffset, PartsLineSize);
        }

        Bubble(step.transform, "Bubble", UpgradeText, UpgradeBubbleAt);
        var branch = step.gameObject.AddComponent<KvTutorial_Flight_Upgrade_Select>();
        branch.tutorialGem = gems;
        branch.tutorialParts = gold;
        step.nextStepButton = Next(step.transform, KvText.Get(40085));
        return step;
    }

    // Over the upgrade popup: the gift arrives as the step shows and the button it pays for is marked; OK ends the segment.
    private static KvTutorial Gift(Popup_FlightUpgrade upgrade, string name, string text, Button? paid, KvTutorial? next)
    {
        var step = Step(upgrade.transform, name, next);
        if (paid)
        {
            Mark(step.transform, Place(upgrade.transform, paid!.transform), paid.GetComponent<RectTransform>()!.sizeDelta);
        }

        Bubble(step.transform, "Bubble", text, UpgradeBubbleAt);
        step.nextStepButton = Next(step.transform, KvText.Get(10002));
        return step;
    }

    // A full-screen step over a popup that takes every touch its own controls do not; the popup stays undimmed to be read.
    private static KvTutorial Step(Transform parent, string name, KvTutorial? next)
    {
        var cover = UIBuilder.CreateBlocker(parent, name);
        cover.gameObject.SetActive(false);
        var step = cover.gameObject.AddComponent<KvTutorial>();
        step.nextTutorial = next;
        return step;
    }

    // Where a shown object sits in a full-screen parent (each step is one).
    private static Vector2 Place(Transform frame, Transform shown) => PlaySceneTutorial.PlaceIn(shown.GetComponent<RectTransform>()!, frame).At;

    // A thin frame around a spot: the player sees what the words are about.
    private static void Mark(Transform parent, Vector2 at, Vector2 size)
    {
        const float Line = 6f;
        var outer = size + new Vector2(20f, 20f);
        foreach (var (offset, bar) in new[]
        {
            (new Vector2(0f, outer.Y * 0.5f), new Vector2(outer.X + Line, Line)),
            (new Vector2(0f, -outer.Y * 0.5f), new Vector2(outer.X + Line, Line)),
            (new Vector2(outer.X * 0.5f, 0f), new Vector2(Line, outer.Y + Line)),
            (new Vector2(-outer.X * 0.5f, 0f), new Vector2(Line, outer.Y + Line)),
        })
        {
            UIBuilder.CreateImage(parent, "Mark", Centre, bar, at + offset, MarkColor).raycastTarget = false;
        }
    }

    private static GameObject Bubble(Transform parent, string name, string text, Vector2 at)
    {
        var bubble = UIBuilder.CreateImage(parent, name, Centre, BubbleSize, at, PlaySceneTutorial.BubbleColor);
        bubble.cornerRadius = 24f;
        var label = UIBuilder.CreateText(bubble.transform, "Text", Centre, BubbleSize - new Vector2(40f, 30f), Vector2.Zero, text, 26);
        label.raycastTarget = false;
        return bubble.gameObject;
    }

    private static Button Next(Transform parent, string caption) =>
        KvUiSound.AddTo(UIBuilder.CreateButton(parent, "Next", Centre, NextSize, NextAt, caption, PlaySceneTutorial.OkColor));
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>
/// Confirmed purchases and upgrades reaching the panel, the overlay's new-hero and upgrade-done screens, the scroll
/// to a hero's card and the upgrade tip that follows it.
/// </summary>
public partial class KvGameMaster
{
    // Card pitch and offset of the hero list that the scroll assumes.
    public const float HeroCardPitch = 108f;
    public const float HeroListOffset = 400f;

    private const float ScrollSeconds = 0.5f;
    private const float ScrollStep = 0.25f;
    private const float RevealSeconds = 0.25f;
    private const float RevealPopSeconds = 0.25f;
    private const float PopFromDone = 1.15f;
    private const float PopFromTitle = 2f;
    private const float ManagePulse = 1.35f;

    // ---- overlay ------------------------------------------------------------------------------

    public GameObject? rootGC;
    public GameObject? animGCStart;
    public GameObject? animGCEnd;
    public GameObject? animGetSpecial;
    public GameObject? animUpgradeDone;

    // New-hero screen; both descriptions may be absent.
    public Image? imageGetSpecialKnightIcon;
    public Text? textGetSpecialName;
    public Text? textGetSpecialAttack;
    public Text? textGetSpecialDesc;
    public Text? textGetSpecialDesc2;

    // Upgrade-done screen.
    public Image? imageUpgradeDoneIcon;
    public Image? imageStarBefore;
    public Image? imageStarAfter;
    public Image? imageSecondArrow;
    public Text? textUpgradeDoneTitle;
    public Text? textUpgradeDoneAttackPrev;
    public Text? textUpgradeDoneAttack;
    public Text? textUpgradeDoneDescPrev;
    public Text? textUpgradeDoneDesc;
    public Text? textUpgradeDoneDesc2Prev;
    public Text? textUpgradeDoneDesc2;
    public Button? buttonCloseUpgradeDone;

    /// <summary>The last power and knight count written into the panel.</summary>
    public int knightPowerOnManage;

    public int knightNumberOnManage;

    /// <summary>Moments of the upgrade-done reveal, in real seconds from its start, for the screens and tests that follow it.</summary>
    public readonly List<(string Element, float At)> upgradeDoneReveals = [];

    /// <summary>Where the hero list scrolls to show the card at this filing index.</summary>
    public static float HeroScrollTarget(int index) => MathF.Max(0f, ((index - 1) * HeroCardPitch) - HeroListOffset);

    /// <summary>A confirmed raise of one of the launcher's upgrade lines; the WEAPON row shows it when it is built.</summary>
    public void UpgradeShipInManager(int upgradeId, int qty)
    {
        if (!dicListItemWeapon.TryGetValue(upgradeId, out var row) || !row)
        {
            // The server has charged and holds the new level, so the inventory takes it with or without the row.
            if (KvInven.Static is { } inven)
            {
                RaiseUpgradeLine(inven, (RwSocket.ShipUpgradeType)upgradeId, qty);
            }

            return;
        }

        row.AddHave(qty, 0);
        row.EffectKnightIconScale();
        PulseManaged(textKnightPower);
        PulseManaged(textKnightNumber);
        PulseManaged(row.textPower);
    }

    /// <summary>Confirmed bullets: the stock grows and the rows that fire that bullet re-evaluate.</summary>
    public void AddBulletInManager(int bulletId, int qty)
    {
        KvInven.Static?.AddBullet(bulletId, qty);
        foreach (var row in dicListItemWeapon.Values)
        {
            if (row && row.ammoId == bulletId)
            {
                row.UpdateCondition();
            }
        }
    }

    /// <summary>Confirmed knights: the count, the power and the colours of the counts past the ship's knight limit.</summary>
    public void AddWeaponInManager(int weaponId, int qty)
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        var cap = KvData.Static?.GetLevel().GetDataInt(inven.shipLevel, "Knight_Max") ?? -1;
        var record = inven.AddWeapon(weaponId, qty);
        if (dicListItemWeapon.TryGetValue(weaponId, out var row) && row)
        {
            row.SetHave(record.qty, 0);
            row.EffectKnightIconScale();
            knightNumberOnManage = inven.GetAllCount();
            knightPowerOnManage = inven.GetNormalPower();
            var c = CultureInfo.InvariantCulture;
            SetText(textKnightNumber, knightNumberOnManage.ToString(c));
            SetText(textKnightPower, knightPowerOnManage.ToString(c));
            PulseManaged(textKnightPower);
            PulseManaged(textKnightNumber);
            PulseManaged(row.textHave);
        }

        var over = cap < GetTotalInKnightManager();
        var colour = over ? Engine.Graphics.Color.red : KnightCountColor;
        foreach (var text in new[] { textKnightNumberTotal, textKnightNumber })
        {
            if (text)
            {
                text!.color = colour;
            }
        }

        if (buttonKnightManageDelete)
        {
            buttonKnightManageDelete!.interactable = over && inven_tab == INVEN_TAB.WEAPON;
        }
    }

    /// <summary>Puts a confirmed hero into the inventory; the panel is rebuilt by the new-hero screen's confirm.</summary>
    public void AddSpecialInManager(int knightID, int qty) => KvInven.Static?.AddSpecial(knightID, qty);

    /// <summary>The new-hero screen: stays until it is confirmed.</summary>
    public IEnumerator CoroutineGetSpecialKnight(int knightId)
    {
        HideOverlayAnimations();
        JxEventListener.Broadcast(GameEvents.EVENT_PAUSE_SOUND_BGM);
        Show(rootGC, true);
        Show(animGetSpecial, true);
        SetSprite(imageGetSpecialKnightIcon, HeroIcon(knightId));
        kinghtGetRecentID = knightId;
        KvSceneManager.Static?.RegisterClose(ON_CLICK_KNIGHT_GET_SPECIAL_CONFIRM);

        var c = CultureInfo.InvariantCulture;
        var data = KvData.Static;
        var ammo = data?.GetAmmo();
        var special = data?.GetSpecial();
        SetText(textGetSpecialName, special is null ? string.Empty : data!.GetString(special.GetName(knightId)) ?? string.Empty);
        SetText(textGetSpecialAttack, (ammo?.GetPower(knightId) ?? 0).ToString(c));
        if (textGetSpecialDesc)
        {
            SetText(textGetSpecialDesc, SkillText(special?.GetSkillDesc(knightId), ammo?.GetSkillValue1(knightId, 0), ammo?.GetSkillValue2(knightId, 0)));
        }

        if (textGetSpecialDesc2)
        {
            var second = (ammo?.GetSkillType_2(knightId) ?? 0) > 0;
            if (second)
            {
                SetText(textGetSpecialDesc2, SkillText(special?.GetSkillDesc2(knightId), ammo?.GetSkillValue1_2(knightId, 0), ammo?.GetSkillValue2_2(knightId, 0)));
            }

            textGetSpecialDesc2!.enabled = second;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.GACHA_SUCCESS);
        yield return null;
    }

    public void ON_CLICK_KNIGHT_GET_SPECIAL_CONFIRM()
    {
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_KNIGHT_GET_SPECIAL_CONFIRM);
        Show(rootGC, false);
        Show(animGetSpecial, false);
        Show(animUpgradeDone, false);
        JxEventListener.Broadcast(GameEvents.EVENT_RESUME_SOUND_BGM);
        ON_CLICK_KNIGHT_CONFIRM();
        ON_CLICK_KNIGHT_MANAGE(false);
    }

    /// <summary>A confirmed hero upgrade was applied: the upgrade-done screen starts again from its first step.</summary>
    public void EVENT_UPGRADE_KNIGHT(int knightId)
    {
        StopCoroutine(nameof(CoroutineUpgradeDone));
        StartCoroutine(nameof(CoroutineUpgradeDone), knightId);
    }

    /// <summary>The upgrade-done screen: old and new values revealed in timed pops on real time, the close button last.</summary>
    public IEnumerator CoroutineUpgradeDone(int knightId) => UpgradeDoneReveal(knightId, KvInven.Static?.GetWeaponLevel(knightId) ?? 0);

    /// <summary>The reveal for a hero that has just reached the level.</summary>
    internal IEnumerator UpgradeDoneReveal(int knightId, int level)
    {
        // A restart must not leave the back key able to skip the new reveal.
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_KNIGHT_UPGRADE_DONE_CONFIRM);
        upgradeDoneReveals.Clear();
        var start = Time.realtimeSinceStartup;
        HideOverlayAnimations();
        var prev = level - 1;
        JxEventListener.Broadcast(GameEvents.EVENT_PAUSE_SOUND_BGM);
        Show(rootGC, true);
        Show(animUpgradeDone, true);

        var c = CultureInfo.InvariantCulture;
        SetSprite(imageUpgradeDoneIcon, HeroIcon(knightId));
        SetSprite(imageStarAfter, StarSprite(level));
        SetSprite(imageStarBefore, StarSprite(prev));
        kinghtGetRecentID = knightId;

        var data = KvData.Static;
        var ammo = data?.GetAmmo();
        var special = data?.GetSpecial();
        SetText(textUpgradeDoneAttackPrev, (ammo?.GetPower(knightId, prev) ?? 0).ToString(c));
        SetText(textUpgradeDoneAttack, (ammo?.GetPower(knightId, level) ?? 0).ToString(c));
        var first = (ammo?.GetSkillType(knightId) ?? 0) > 0;
        if (first)
        {
            SetText(textUpgradeDoneDescPrev, SkillText(special?.GetSkillDesc(knightId), ammo?.GetSkillValue1(knightId, prev), ammo?.GetSkillValue2(knightId, prev)));
            SetText(textUpgradeDoneDesc, SkillText(special?.GetSkillDesc(knightId), ammo?.GetSkillValue1(knightId, level), ammo?.GetSkillValue2(knightId, level)));
        }

        Enable(textUpgradeDoneDescPrev, first);
        Enable(textUpgradeDoneDesc, first);
        var second = (ammo?.GetSkillType_2(knightId) ?? 0) > 0;
        if (second)
        {
            SetText(textUpgradeDoneDesc2Prev, SkillText(special?.GetSkillDesc2(knightId), ammo?.GetSkillValue1_2(knightId, prev), ammo?.GetSkillValue2_2(knightId, prev)));
            SetText(textUpgradeDoneDesc2, SkillText(special?.GetSkillDesc2(knightId), ammo?.GetSkillValue1_2(knightId, level), ammo?.GetSkillValue2_2(knightId, level)));
        }

        Enable(imageSecondArrow, second);
        Show(imageSecondArrow, second);
        Enable(textUpgradeDoneDesc2Prev, second);
        Enable(textUpgradeDoneDesc2, second);

        // The elements wait unseen for their pop.
        Enable(textUpgradeDoneTitle, false);
        foreach (var element in RevealedLater())
        {
            if (element)
            {
                element!.transform.localScale = Vector3.Zero;
            }
        }

        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.GACHA_SUCCESS);
        if (buttonCloseUpgradeDone)
        {
            buttonCloseUpgradeDone!.interactable = false;
        }

        yield return new WaitForSecondsRealtime(1f);
        yield return new WaitForSecondsRealtime(RevealSeconds);

        Enable(textUpgradeDoneTitle, true);
        Reveal(textUpgradeDoneTitle, PopFromTitle, start);
        yield return new WaitForSecondsRealtime(RevealSeconds);
        Reveal(textUpgradeDoneAttackPrev, PopFromDone, start);
        yield return new WaitForSecondsRealtime(RevealSeconds);
        Reveal(textUpgradeDoneAttack, PopFromDone, start);
        yield return new WaitForSecondsRealtime(RevealSeconds);
        if (textUpgradeDoneDescPrev && textUpgradeDoneDescPrev!.enabled)
        {
            Reveal(textUpgradeDoneDescPrev, PopFromDone, start);
            yield return new WaitForSecondsRealtime(RevealSeconds);
            Reveal(textUpgradeDoneDesc, PopFromDone, start);
            yield return new WaitForSecondsRealtime(RevealSeconds);
        }

        if (textUpgradeDoneDesc2Prev && textUpgradeDoneDesc2Prev!.enabled)
        {
            Reveal(textUpgradeDoneDesc2Prev, PopFromDone, start);
            yield return new WaitForSecondsRealtime(RevealSeconds);
            Reveal(textUpgradeDoneDesc2, PopFromDone, start);
            yield return new WaitForSecondsRealtime(RevealSeconds);
        }

        KvSceneManager.Static?.RegisterClose(ON_CLICK_KNIGHT_UPGRADE_DONE_CONFIRM);
        Reveal(buttonCloseUpgradeDone, PopFromDone, start);
        if (buttonCloseUpgradeDone)
        {
            buttonCloseUpgradeDone!.interactable = true;
        }
    }

    public void ON_CLICK_KNIGHT_UPGRADE_DONE_CONFIRM()
    {
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_KNIGHT_UPGRADE_DONE_CONFIRM);
        Show(rootGC, false);
        Show(animGetSpecial, false);
        Show(animUpgradeDone, false);
        JxEventListener.Broadcast(GameEvents.EVENT_RESUME_SOUND_BGM);
        // The dialog beneath shows the new level.
        RefreshHeroUpgradeDialog();
    }

    /// <summary>A hero card's upgrade button: the hero upgrade dialog, which sends the upgrade itself.</summary>
    public void ON_CLICK_KNIGHT_UPGRADE(int knightID) => OpenHeroUpgradeDialog(knightID);

    /// <summary>Scrolls the rebuilt hero list to the hero's card, plays its count effect, then starts the upgrade tip.</summary>
    public IEnumerator CoroutineSetRecentGCKnightSlot(int knightID)
    {
        SetBackKeyProtected(true);
        var before = false;
        while (onArrangeKnightItem)
        {
            if (!before && dicListItemSpecial.TryGetValue(knightID, out var building) && building)
            {
                building.SetIncreaseKnightPrev();
                before = true;
            }

            yield return null;
        }

        var index = dicListItemSpecial.IndexOf(knightID);
        if (index >= 0 && scrollRectKnightManage is { } scroll)
        {
            var y = scroll.scrollOffset;
            var target = HeroScrollTarget(index);
            var start = Time.realtimeSinceStartup;
            do
            {
                y += (target - y) * ScrollStep;
                scroll.SetOffset(y);
                yield return null;
            }
            while (Time.realtimeSinceStartup - start < ScrollSeconds);

            if (dicListItemSpecial.TryGetValue(knightID, out var card) && card)
            {
                card.EffectIncreaseKnight();
            }
        }

        SetBackKeyProtected(false);
        StartCoroutine(nameof(CoroutineTipKnightUpgrade), knightID);
    }

    /// <summary>Keeps the upgrade tip on the hero's card until the first key or touch, or until the panel closes.</summary>
    public IEnumerator CoroutineTipKnightUpgrade(int knightID)
    {
        Show(tipSpecialUpgrade, true);
        while (true)
        {
            if (!IsKnightManageOpen || Engine.Input.Input.anyKeyDown || Engine.Input.Input.GetMouseButtonDown(0))
            {
                Show(tipSpecialUpgrade, false);
                yield break;
            }

            if (tipSpecialUpgrade && dicListItemSpecial.TryGetValue(knightID, out var card) && card)
            {
                tipSpecialUpgrade!.transform.position = card.transform.position;
            }

            yield return null;
        }
    }

    private static void SetBackKeyProtected(bool on)
    {
        if (KvSceneManager.Static is { } scenes)
        {
            scenes.protectESC = on;
        }
    }

    private static void PulseManaged(Text? text) => PlayEffectTextScaleByLumoTween(Vector3.One, text, ManagePulse, 0f);

    private void HideOverlayAnimations()
    {
        Show(animGCStart, false);
        Show(animGCEnd, false);
        Show(animGetSpecial, false);
        Show(animUpgradeDone, false);
    }

    private Component?[] RevealedLater() =>
    [
        textUpgradeDoneTitle, textUpgradeDoneAttackPrev, textUpgradeDoneAttack, textUpgradeDoneDescPrev, textUpgradeDoneDesc,
        textUpgradeDoneDesc2Prev, textUpgradeDoneDesc2, buttonCloseUpgradeDone,
    ];

    private void Reveal(Component? element, float from, float start)
    {
        if (!element)
        {
            return;
        }

        upgradeDoneReveals.Add((element!.name, Time.realtimeSinceStartup - start));
        var pop = TweenScale.Begin(element.gameObject, RevealPopSeconds, Vector3.One);
        pop.from = new Vector3(from);
        pop.to = Vector3.One;
        pop.method = UITweener.Method.BounceIn;
        pop.ResetToBeginning();
        pop.PlayForward();
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.GACHA_COUNT);
    }

    private static string SkillText(int? stringId, int? value1, int? value2) =>
        stringId is int id && KvData.Static?.GetString(id, [value1 ?? 0, value2 ?? 0]) is { } text ? text : string.Empty;

    private static Sprite? HeroIcon(int knightId) =>
        LobbySprites.Take(KvData.Static?.GetAmmo().GetIcon(knightId));

    private static Sprite? StarSprite(int level) =>
        level < 0 ? null : LobbySprites.Take(LobbySprites.Star(level));

    // A missing sprite disables the image that would show it.
    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (!image)
        {
            return;
        }

        image!.sprite = sprite;
        image.enabled = sprite is not null;
    }

    private static void Enable(Behaviour? widget, bool on)
    {
        if (widget)
        {
            widget!.enabled = on;
        }
    }
}

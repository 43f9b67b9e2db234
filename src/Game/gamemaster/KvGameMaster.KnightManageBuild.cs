/*
 * Builds the open tab of the management panel and runs the hero detail popup. Choosing a tab
 * starts CoroutineDelayInvenPanel, which locks the tabs and the back key, empties the old rows,
 * then waits for the display coroutine that inven_tab selects and unlocks again. The display
 * coroutines record their rows in collections that ClearAllUIListItem must empty before the next
 * build. Rebuilding an open panel goes through closing it and opening it again. The detail popup
 * reads the hero's record and tables, and its join toggle asks the server to change the record.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The management panel's tab builds (paced over frames in real time, so a pausing popup does not stop
/// them), the row clearing, the hero detail popup with its join toggle and the panel's small handlers.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>A build starts this long after the tab was chosen.</summary>
    public const float TabBuildDelay = 0.2f;

    /// <summary>The first rows of a build appear this far apart; the rest come together.</summary>
    public const float RowPace = 0.025f;

    /// <summary>
    /// Each of the first eight rows is followed by a wait, so pacing adds at least 8 x 0.025 = 0.2
    /// seconds to a long list; from the ninth row on there is no wait between rows.
    /// </summary>
    public const int PacedRows = 8;

    /// <summary>Until this ship level the SPECIAL tab shows heroes unlocking within 11 levels, then within 16.</summary>
    public const int SoonLimitShipLevel = 21;

    /// <summary>The detail box moves down when the hero has no second skill text.</summary>
    public const float DetailBoxLowY = -75f;

    // The events the panel listens to; registered by the panel's scene group.
    [StaticCache("fixed event names")]
    internal static readonly string[] KnightManageEvents =
    [
        GameEvents.EVENT_EVENT_OPEN, GameEvents.EVENT_EVENT_CLOSE, GameEvents.EVENT_UI_KNIGHT_MANAGE_POWER,
        GameEvents.EVENT_UPGRADE_KNIGHT_CLOSE,
    ];

    private static KvSceneManager? SceneManager => KvSceneManager.Static;

    /// <summary>The normal knights that may deploy now.</summary>
    public int GetTotalInKnightManager() => KvInven.Static?.GetNormalCount() ?? 0;

    /// <summary>The first owned hero (by table id) with a skill still at level 0, or -1.</summary>
    public int GetKnightLevelZeroForTutorial()
    {
        // Missing inventory or ammo data gives the same -1 as finding no hero, so callers need
        // only one check.
        if (KvInven.Static is not { } inven || KvData.Static?.GetAmmo() is not { } ammo)
        {
            return -1;
        }

        foreach (var (id, _) in inven.listWeapon)
        {
            // Heroes without a skill (type 0 or less) are passed over even at level 0, since they
            // have no skill to raise.
            if (ammo.GetSkillType(id) > 0 && inven.GetWeaponLevel(id) <= 0)
            {
                return id;
            }
        }

        return -1;
    }

    /// <summary>The hero sale's percent off while it runs, else null.</summary>
    public static int? HeroSaleRateNow()
    {
        // The null matters to the price code: ListSpecialCards hands it on as "no sale", while a
        // number is applied to the heroes that can be bought now.
        var events = EventMgr.Instance;
        return events.IsEventOpen(eEVENT.SALE_HERO) ? events.HeroSaleRate : null;
    }

    // ---- the build ---------------------------------------------------------------------------

    public IEnumerator CoroutineDelayInvenPanel()
    {
        // While this is set, ON_CLICK_KNIGHT_CONFIRM and ON_CLICK_KNIGHT_CANCEL return at once, so
        // the panel cannot be closed in the middle of a build.
        SetProtectESC(true);
        SetTabsInteractable(false);
        // TabsInteractable reads this flag together with the toggles; CoroutineOpenTabAuto waits
        // on it before it switches tab, and IsKnightManageBuilt reports false until it drops.
        onArrangeKnightItem = true;

        if (KvInven.Static is { } inven)
        {
            SetDigitWithScaling(inven.haveGold, textKnightManageGoldHave);
            SetDigitWithScaling(inven.haveGem, textKnightManageGemHave);
        }

        SetDigitWithScaling(KvConfig.Static?.knightGCCost ?? 30, textGCKnightCost);
        RefreshKnightManageCounts();
        // A first setting only: the WEAPON build narrows it to "over the holding limit", and the
        // SPECIAL build turns it off again.
        SetInteractable(buttonKnightManageDelete, inven_tab == INVEN_TAB.WEAPON);
        Show(rootKnightView, inven_tab == INVEN_TAB.WEAPON);
        Show(rootSpecialView, inven_tab == INVEN_TAB.SPECIAL);
        Show(rootCannonballView, inven_tab == INVEN_TAB.CANNON);

        // ChooseTab stops this coroutine by name but not the display coroutine it started.
        // Stopping all three here, ahead of the clearing, keeps an earlier build from adding rows
        // to the emptied collections.
        StopCoroutine(nameof(CoroutineWeaponDisplay));
        StopCoroutine(nameof(CoroutineSpecialDisplay));
        StopCoroutine(nameof(CoroutineCannonDisplay));
        ClearAllUIListItem();
        RefreshKnightManagePowerSection();

        // Started by name so that the stops above can reach it in a later run. Yielding on it
        // holds the lock until the last row is placed; a tab value outside the three falls back to
        // the WEAPON build.
        yield return StartCoroutine(inven_tab switch
        {
            INVEN_TAB.SPECIAL => nameof(CoroutineSpecialDisplay),
            INVEN_TAB.CANNON => nameof(CoroutineCannonDisplay),
            _ => nameof(CoroutineWeaponDisplay),
        });

        // The lock is lifted before the guide step below, so the player can already change tab
        // while the guide runs; ChooseTab then stops both this coroutine and the slot routine.
        onArrangeKnightItem = false;
        SetProtectESC(false);
        SetTabsInteractable(true);

        if (inven_guide == INVEN_GUIDE.SPECIAL_UPGRADE)
        {
            // The id is kept in the field that ON_CLICK_KNIGHT_GC_CONFIRM also reads; it is -1
            // when no owned hero has a skill at level 0.
            kinghtGetRecentID = GetKnightLevelZeroForTutorial();
            yield return StartCoroutine(RecentKnightSlotRoutine, kinghtGetRecentID);

            inven_guide = INVEN_GUIDE.NONE;
        }
    }

    public IEnumerator CoroutineWeaponDisplay()
    {
        // Taken before the set-up work, so that work counts towards the delay: if it takes 0.05
        // seconds, the wait below lasts about 0.15.
        var since = Time.realtimeSinceStartup;
        Show(tipCannonPurchase, false);
        Show(tipCannonUpgrade, false);
        Show(m_objBubble_SaleHero, false);
        Show(textKnightDisplaySpecialNewArrive, false);
        var cap = KvData.Static?.GetLevel().GetDataInt(KvInven.Static?.shipLevel ?? 1, "Knight_Max") ?? 0;
        // Deleting is offered only above the limit: with a limit of 20, 21 knights enable the
        // button and 20 do not. Missing level data gives a limit of 0, so a single knight is
        // enough.
        SetInteractable(buttonKnightManageDelete, cap < GetTotalInKnightManager());
        JxEventListener.Broadcast(nameof(KvUIBulletPannel.INIT_UI_BULLET_PANNEL));
        yield return UntilRealtime(since + TabBuildDelay);

        var row = 0;
        // The WEAPON rows are the templates themselves, shown in place and not copied, which is
        // why ClearAllUIListItem hides them where it destroys the hero cards.
        foreach (var template in knightTemplates)
        {
            if (!template)
            {
                continue;
            }

            if (template!.GetComponent<KvUIListItemWeapon>() is { } item)
            {
                item.Initialize();
                item.SetHave(0, 0);
                // Keyed by upgrade type; a second template of the same type would replace the
                // first entry here while both stay on screen.
                dicListItemWeapon[(int)item.weaponUpgradeType] = item;
            }

            template.SetActive(true);
            // Only templates that exist are counted, so empty entries do not use up the paced
            // rows.
            if (++row <= PacedRows)
            {
                yield return UntilRealtime(Time.realtimeSinceStartup + RowPace);
            }
        }

        yield return null;
    }

    public IEnumerator CoroutineSpecialDisplay()
    {
        Show(tipBulletIcon, false);
        Show(tipWeaponBuy, false);
        Show(tipCannonPurchase, false);
        Show(tipCannonUpgrade, false);
        // True with no knight or just one left to deploy; it is handed to every owned card below.
        var noSell = GetTotalInKnightManager() < 2;
        SetInteractable(buttonKnightManageDelete, false);

        // Read once, before the delay, so the bubble and the card prices show the same rate even
        // if the sale ends during the wait.
        var sale = HeroSaleRateNow();
        Show(m_objBubble_SaleHero, false);
        if (sale is int rate && m_objBubble_SaleHero)
        {
            Show(m_objBubble_SaleHero, true);
            SetText(m_textSaleHeroRatio, KvText.Format(40091, rate));
        }

        Show(textKnightDisplaySpecialNewArrive, false);
        yield return UntilRealtime(Time.realtimeSinceStartup + TabBuildDelay);

        // Ending early still returns control to CoroutineDelayInvenPanel, which then unlocks the
        // tabs over an empty list.
        if (KvInven.Static is not { } inven || KvData.Static?.GetSpecial() is not { } table)
        {
            yield break;
        }

        var ship = inven.shipLevel;

        // A hero that unlocks at this very level marks the tab, listed or not.
        foreach (int id in table.GetKeys())
        {
            if (!inven.HaveWeapon(id) && table.IsNewUnlocked(id, ship))
            {
                Show(textKnightDisplaySpecialNewArrive, true);
            }
        }

        var row = 0;
        // The list is complete before the first card is made, so its order and prices stay fixed
        // through the paced waits.
        foreach (var card in ListSpecialCards(inven, table, sale))
        {
            var item = MakeSpecialCard(table, ship, card);
            // Null means that the template or its parent is missing; such a card is skipped and
            // does not count towards the pacing.
            if (item is null)
            {
                continue;
            }

            if (card.owned)
            {
                // The quantity is read now and not from the listing, because frames may have
                // passed since; a record that has gone counts as 0.
                item.SetHave(inven.GetWeapon(card.id)?.qty ?? 0, 0, noSell);
                item.SetEnableBuy(card.buyable);
                item.SetDeactiveBuy();
                item.SetActiveUpgrade(true);
            }
            else
            {
                // For a hero not owned, buyable is true only in the first group of the listing. A
                // locked one, say unlocking at 25 with the ship at 20, arrives with false and the
                // price text "LV.25".
                item.SetEnableBuy(card.buyable);
                if (table.IsNewUnlocked(card.id, ship))
                {
                    item.SetNewArrived();
                }

                if (table.IsNewArrive(card.id))
                {
                    item.SetNewText();
                }
            }

            if (++row <= PacedRows)
            {
                yield return UntilRealtime(Time.realtimeSinceStartup + RowPace);
            }
        }

        yield return null;
    }

    private KvUIListItemSpecial? MakeSpecialCard(KvCSVParserSpecial table, int ship, SpecialCard card)
    {
        if (!knightTemplateSpecial || !specialContents)
        {
            return null;
        }

        var copy = EngineObject.Instantiate(knightTemplateSpecial!);
        copy.transform.SetParent(specialContents!, false);
        // The template must carry this component; without it the Initialize call below throws and
        // the build stops there.
        var item = copy.GetComponent<KvUIListItemSpecial>()!;
        SetDigitWithScaling(table.GetSellPriceGold(card.id), out string sell);
        // The two level checks match those behind the price text: with buy level 10, gold level 20
        // and ship level 15 they are true and false, and the price is in gems.
        item.Initialize(card.id, this, false, ship >= table.GetReqLevelBuy(card.id), ship >= table.GetReqLevelGoldBuy(card.id), card.priceText, sell);
        copy.SetActive(true);
        // ClearAllUIListItem finds the copies to destroy through this entry, so a card left out of
        // it would stay on screen after a tab change.
        dicListItemSpecial[card.id] = item;
        return item;
    }

    /// <summary>Hides the WEAPON rows, destroys the cards and ball rows and empties the three collections.</summary>
    public void ClearAllUIListItem()
    {
        foreach (var template in knightTemplates)
        {
            Show(template, false);
        }

        foreach (var (_, card) in dicListItemSpecial)
        {
            // A card destroyed elsewhere may still be listed, so it is tested before its
            // gameObject is touched.
            if (card)
            {
                Destroy(card.gameObject);
            }
        }

        foreach (var ball in listListItemCannonball)
        {
            if (ball)
            {
                Destroy(ball.gameObject);
            }
        }

        // Emptied last, since the loops above walk these collections; afterwards no entry points
        // to a destroyed object.
        dicListItemWeapon.Clear();
        dicListItemSpecial.Clear();
        listListItemCannonball.Clear();
    }

    // ---- events and small handlers -----------------------------------------------------------

    public void EVENT_UI_KNIGHT_MANAGE_POWER(int inSlot)
    {
        RefreshKnightManagePowerSection();
        RefreshCannonDamage();
        // A slot outside the array, such as -1, only skips the slot's own effect; the power texts
        // are still refreshed and the total still pulses.
        if (inSlot >= 0 && inSlot < arrayCannonSlot.Length && arrayCannonSlot[inSlot] is { } slot && slot
            && slot.GetComponentInChildren<Text>(true) is { } text)
        {
            PlayEffectTextScaleByLumoTween(Vector3.One, text, 1.35f, 0f);
        }

        PlayEffectTextScaleByLumoTween(Vector3.One, textKnightPower, 1.35f, 0f);
    }

    public void EVENT_EVENT_OPEN(eEVENT kind)
    {
        if (kind == eEVENT.SALE_HERO)
        {
            TryRefreshKnightDisplay();
        }
    }

    public void EVENT_EVENT_CLOSE(eEVENT kind)
    {
        if (kind == eEVENT.SALE_HERO)
        {
            TryRefreshKnightDisplay();
        }
    }

    /// <summary>Sets the open panel's tab toggle on; only a tab whose toggle was off gets rebuilt by it.</summary>
    public void TryRefreshKnightDisplay()
    {
        if (!IsKnightManageOpen)
        {
            return;
        }

        // The CANNON tab has no case, so a sale opening or closing leaves it as it is.
        switch (inven_tab)
        {
            case INVEN_TAB.SPECIAL when toggleKnightDisplaySpecial:
                toggleKnightDisplaySpecial!.isOn = true;
                break;
            case INVEN_TAB.WEAPON when toggleKnightDisplayNormal:
                toggleKnightDisplayNormal!.isOn = true;
                break;
        }
    }

    /// <summary>The hero upgrade dialog closed: the panel is closed and opened again so the tab is built afresh.</summary>
    public void EVENT_UPGRADE_KNIGHT_CLOSE(int knightID)
    {
        // The order matters: ON_CLICK_KNIGHT_MANAGE does nothing while the panel is open. If a
        // build holds the back key lock, the close is ignored and so is the reopening.
        ON_CLICK_KNIGHT_CONFIRM();
        ON_CLICK_KNIGHT_MANAGE(false);
    }

    /// <summary>The new-hero screen's confirm: back to the panel, scrolled to the hero just bought.</summary>
    public void ON_CLICK_KNIGHT_GC_CONFIRM()
    {
        SceneManager?.UnregisterClose(ON_CLICK_KNIGHT_GC_CONFIRM);
        // The new-hero screen pushed its own close action; left on the stack, a later back key would reopen the panel.
        SceneManager?.UnregisterClose(ON_CLICK_KNIGHT_GET_SPECIAL_CONFIRM);
        foreach (var screen in (ReadOnlySpan<GameObject?>)[rootGC, animGCStart, animGCEnd, animGetSpecial])
        {
            Show(screen, false);
        }

        JxEventListener.Broadcast(GameEvents.EVENT_RESUME_SOUND_BGM);
        if (kinghtGetRecentID > 0)
        {
            ON_CLICK_KNIGHT_CONFIRM();
            ON_CLICK_KNIGHT_MANAGE(false);
            // Must come last, because closing the panel stops this routine by name, as does the
            // tab choice made on opening; started earlier it would be cancelled.
            StartCoroutine(RecentKnightSlotRoutine, kinghtGetRecentID);
        }
    }

    /// <summary>The battle's management button: only between volleys, outside the challenge, with no spell or tip on.</summary>
    public void ON_CLICK_KNIGHT_MANAGE_INGAME()
    {
        if (CanManageKnight())
        {
            ON_CLICK_KNIGHT_MANAGE(true);
        }
    }

    /// <summary>
    /// The battle's ship button opens the same panel, with the ship's info over it; while the tutorial leads the
    /// player through the panel, only the panel.
    /// </summary>
    public void ON_CLICK_FLIGHT_MANAGE_INGAME()
    {
        if (!CanManageKnight())
        {
            return;
        }

        ON_CLICK_KNIGHT_MANAGE(true);
        // The call above can refuse to open, for instance while input is prevented, so the panel
        // is checked before the ship's info goes over it. With no scene manager the tutorial
        // counts as not running.
        if (IsKnightManageOpen && KvSceneManager.Static is not { tutorial: true })
        {
            ON_CLICK_FLIGHT_INFO();
        }
    }

    /// <summary>Recalls the launcher's knights.</summary>
    public void ON_CLICK_UPGRADE() => JxEventListener.Broadcast(GameEvents.EVENT_UNIT_RETREAT);

    /// <summary>The panel's share button shares as the start screen's does.</summary>
    public void ON_CLICK_SHARE_KNIHGT_MANAGE() => ON_CLICK_SHARE_GAME_START();

    // ---- the hero detail popup ---------------------------------------------------------------

    public void ON_CLICK_KNIGHT_SPECIAL_DETAIL(int knightId)
    {
        if (KvData.Static is not { } data || KvInven.Static is not { } inven)
        {
            return;
        }

        Show(knightSpecialDetail, true);
        var record = inven.GetWeapon(knightId);
        // A hero not yet owned has no record and is described with the skill values of level 0.
        var level = record?.level ?? 0;
        var ammo = data.GetAmmo();
        var special = data.GetSpecial();
        SetText(textKnightSpecialDetail, data.GetString(special.GetSkillDesc(knightId), [ammo.GetStringWithSkillValue1(knightId, level), ammo.GetStringWithSkillValue2(knightId, level)]) ?? string.Empty);
        var second = ammo.GetSkillType_2(knightId) > 0;
        if (textKnightSpecialDetail2)
        {
            textKnightSpecialDetail2!.enabled = second;
            if (second)
            {
                SetText(textKnightSpecialDetail2, data.GetString(special.GetSkillDesc2(knightId), [ammo.GetStringWithSkillValue1_2(knightId, level), ammo.GetStringWithSkillValue2_2(knightId, level)]) ?? string.Empty);
            }
        }

        if (transformKnightSpecialDetail)
        {
            var at = transformKnightSpecialDetail!.anchoredPosition;
            // Only the height changes: 0 with a second skill, -75 without, while the horizontal
            // position is kept.
            transformKnightSpecialDetail.anchoredPosition = new Vector2(at.X, second ? 0f : DetailBoxLowY);
        }

        SetText(textKnightSpecialDetailName, data.GetString(special.GetName(knightId)) ?? string.Empty);
        var pool = JxObjectPool.Static;
        // With no icon name or no sprite found, the picture of the hero shown before stays in
        // place.
        if (imageKnightSpecialDetail && special.GetIcon(knightId) is { Length: > 0 } icon && pool?.TakeSprite(icon) is { } picture)
        {
            imageKnightSpecialDetail!.sprite = picture;
        }

        if (imageKnightSpecialDetailLevel)
        {
            // The sprite name is built from the level, so level 3 asks for "star3"; a level
            // without a sprite hides the image.
            var star = pool?.TakeSprite("star" + inven.GetWeaponLevel(knightId).ToString(CultureInfo.InvariantCulture));
            imageKnightSpecialDetailLevel!.sprite = star;
            imageKnightSpecialDetailLevel.enabled = star is not null;
        }

        SetText(textKnightSpecialDetailPower, ammo.GetPower(knightId, 0).ToString(CultureInfo.InvariantCulture));
        // The gain is looked up for the hero's current level; at 0 or below, both the "+" text and
        // its image are hidden.
        var gain = ammo.GetDeltaPower(knightId, inven.GetWeaponLevel(knightId));
        SetText(textKnightSpecialDetailPowerUp, "+" + gain.ToString(CultureInfo.InvariantCulture));
        if (textKnightSpecialDetailPowerUp)
        {
            textKnightSpecialDetailPowerUp!.enabled = gain > 0;
        }

        if (imageKnightSpecialDetailPowerup)
        {
            imageKnightSpecialDetailPowerup!.enabled = gain > 0;
        }

        SceneManager?.RegisterClose(ON_CLICK_KNIGHT_SPECIAL_DETAIL_CLOSE);
        BindJoinToggle(knightId, record, inven);
    }

    public void ON_CLICK_KNIGHT_SPECIAL_DETAIL_CLOSE()
    {
        Show(knightSpecialDetail, false);
        SceneManager?.UnregisterClose(ON_CLICK_KNIGHT_SPECIAL_DETAIL_CLOSE);
    }

    private void BindJoinToggle(int knightId, KvInven.Unit? record, KvInven inven)
    {
        if (!toggleJoinWar)
        {
            return;
        }

        var toggle = toggleJoinWar!;
        if (record is null)
        {
            toggle.gameObject.SetActive(false);
            return;
        }

        toggle.gameObject.SetActive(true);
        // One toggle serves every hero, so the previous hero's listener has to go first, or a
        // switch would also change that hero.
        toggle.onValueChanged.RemoveAllListeners();
        toggle.onValueChanged.AddListener(on => JoinWar(knightId, on));
        // Setting the value may call JoinWar through the new listener, but it already agrees with
        // the record: an excluded hero gives off, which matches neither branch there, so nothing
        // is sent.
        toggle.isOn = !record.exclude;
        toggle.gameObject.SetActive(inven.HaveWeapon(knightId));
    }

    // The record's flag changes only when the server confirms; until then a second switch sends again.
    private void JoinWar(int knightId, bool on)
    {
        // The record is looked up again at each switch, since it may have changed or gone after
        // the popup was opened.
        if (KvInven.Static is not { } inven || inven.GetWeapon(knightId) is not { } record)
        {
            return;
        }

        // A request goes out only when the switch disagrees with the record: on while excluded, or
        // off while taking part.
        if (on && record.exclude)
        {
            TryExclude(knightId, false);
        }
        else if (!on && !record.exclude)
        {
            TryExclude(knightId, true);
        }

        knightPowerOnManage = inven.GetNormalPower();
        SetText(textKnightPower, knightPowerOnManage.ToString(CultureInfo.InvariantCulture));
    }

    // ---- helpers -----------------------------------------------------------------------------

    private static IEnumerator UntilRealtime(float until)
    {
        // Checked once a frame, so a wait ends on the first frame at or after the time: at 30
        // frames a second, 0.025 seconds takes about 0.033. A time already past ends it without
        // giving up a frame.
        while (Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }

    private static void SetProtectESC(bool on)
    {
        if (SceneManager is { } scenes)
        {
            scenes.protectESC = on;
        }
    }

    private void SetTabsInteractable(bool on)
    {
        foreach (var toggle in (ReadOnlySpan<Toggle?>)[toggleKnightDisplayNormal, toggleKnightDisplaySpecial, toggleKnightDisplayCannon])
        {
            // A toggle that is not set is skipped, and TabsInteractable counts it as ready, so a
            // missing tab does not hold up the wait for a build to end.
            if (toggle)
            {
                toggle!.interactable = on;
            }
        }
    }
}

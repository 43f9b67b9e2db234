/*
 * Draws the cannon slots and the ball rows of one chosen cannon, and sends cannon purchases to the
 * server. CoroutineCannonDisplay draws the slots, picks a cannon and waits for
 * CoroutineDisplayCannonball to list its balls before writing damage. A click on a slot remembers
 * it in cannonRecentSelected, then either restarts that list or opens the purchase confirmation.
 * TryBuyCannon reads the same field, so the slot must be remembered before a purchase is
 * confirmed. The rows on screen are held in listListItemCannonball, which is emptied before a new
 * list is built.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>The management panel's cannon tab: the rampart's cannon slots, the chosen cannon's balls and buying a cannon.</summary>
public partial class KvGameMaster
{
    /// <summary>From this many owned cannons on, free slots are locked.</summary>
    public const int CannonSlotsOpen = 6;

    /// <summary>The first ball row that can show the holding limit instead of a purchase.</summary>
    public const int FirstLimitRow = 10;

    /// <summary>String shown on a row past the cannon's holding: the cannon level that opens it.</summary>
    public const int StringCannonLevelOpens = 10298;

    private const float SlotPopSeconds = 0.2f;
    /// <summary>
    /// Shorter than the pop itself, so neighbouring pops overlap: with four cannons the last one
    /// starts about 0.3 seconds after the first.
    /// </summary>
    private const float SlotPopGap = 0.1f;
    private const float BallRowGap = 0.025f;
    private const float SelectPulseScale = 1.05f;
    private const float SelectPulseSeconds = 0.25f;

    [StaticCache("the built-in cannon prices, used when no tuning object is loaded")]
    private static readonly int[] DefaultCannonPrices = [100, 200, 300, 400, 500, 600];

    /// <summary>The slot chosen last on the cannon tab.</summary>
    public int cannonRecentSelected;

    // One entry per cannon slot, indexed by slot.
    public GameObject?[] arrayCannonSlot = [];
    /// <summary>
    /// This array's length decides how many slots are drawn. The plus, lock and power arrays are
    /// read through At, so they may be shorter, while the selection pulse walks arrayCannonSlot.
    /// </summary>
    public Image?[] arrayImageCannonSlot = [];
    public GameObject?[] arrayPlusCannonSlot = [];
    public GameObject?[] arrayLockCannonSlot = [];
    public Text?[] arrayCannonPowerSlot = [];

    public Text? textCannonMustGrade;
    public Text? textCannonCanBuy;
    public Text? textCannonBuyPrice;

    public KvUICannonBuyConfirm? cannonBuyConfirm;

    /// <summary>The confirmation's buy button: usable only from grade 1 on.</summary>
    public Button? buttonCannonBuy;

    public GameObject? cannonBallTemplate;
    public Transform? cannonBallContents;

    /// <summary>Price of the next cannon: the tuning's price for the owned count, held at the last entry.</summary>
    public static int CalcCannonBuyPrice(int owned, int[]? prices)
    {
        var list = prices is { Length: > 0 } ? prices : DefaultCannonPrices;
        // With the built-in prices, owning 0 gives 100, owning 2 gives 300, and owning 6 or more
        // stays at 600. A null or empty tuning list falls back to those prices.
        return list[Math.Clamp(owned, 0, list.Length - 1)];
    }

    public int CalcCannonBuyPrice() => CalcCannonBuyPrice(KvInven.Static?.listCannon.Count ?? 0, KvConfig.Static?.arrayCannonArrangePrice);

    /// <summary>What a free or occupied slot shows.</summary>
    public enum CannonSlotLook
    {
        CANNON,
        PLUS,
        LOCK,
    }

    /// <summary>
    /// An occupied slot shows its cannon whatever the count. A free one shows the plus at 5 owned
    /// cannons and the lock at 6.
    /// </summary>
    public static CannonSlotLook SlotLook(bool occupied, int owned) =>
        occupied ? CannonSlotLook.CANNON : owned < CannonSlotsOpen ? CannonSlotLook.PLUS : CannonSlotLook.LOCK;

    /// <summary>The cannon the tab shows: the one of the remembered slot, else the one of the lowest occupied slot.</summary>
    public static KvInven.SecondaryWeapon? CannonToShow(IReadOnlyList<KvInven.SecondaryWeapon> cannons, int remembered)
    {
        ArgumentNullException.ThrowIfNull(cannons);
        KvInven.SecondaryWeapon? lowest = null;
        foreach (var cannon in cannons)
        {
            // An exact match ends the search at once, so the lowest slot counts only when no
            // cannon stands in the remembered one. With cannons in slots 4 and 1, remembering 4
            // gives 4 and remembering 2 gives 1.
            if (cannon.secondaryWeaponSlot == remembered)
            {
                return cannon;
            }

            if (lowest is null || cannon.secondaryWeaponSlot < lowest.secondaryWeaponSlot)
            {
                lowest = cannon;
            }
        }

        return lowest;
    }

    /// <summary>
    /// The lowest cannon level (1 to 5) whose holding ("Bullet") is above the row index; null when none is, and the
    /// row's text then stays as it was.
    /// </summary>
    public static int? CannonLevelOpeningRow(int row, Func<int, int> bulletOfLevel)
    {
        ArgumentNullException.ThrowIfNull(bulletOfLevel);
        for (var level = 1; level <= 5; level++)
        {
            // The comparison is strict because rows count from 0: a holding of 10 covers rows 0 to
            // 9. With holdings of 10, 10 and 12 at levels 1 to 3, row 11 gives level 3.
            if (bulletOfLevel(level) > row)
            {
                return level;
            }
        }

        return null;
    }

    public void ON_CLICK_CANNON_SELECT(int slot)
    {
        cannonRecentSelected = slot;
        SetTabsInteractable(false);
        ClearCannonballRows();
        if (KvInven.Static?.GetCannonFromSlot(slot) is { } cannon)
        {
            RestartCannonballList(cannon);
            Show(textCannonMustGrade, false);
            Show(textCannonCanBuy, false);
        }
        else
        {
            OpenCannonBuyConfirm(slot);
        }

        // The tabs are usable again at once, while a list started above goes on adding rows over
        // later frames.
        SetTabsInteractable(true);
    }

    public void ON_CLICK_CANNON_PLUS(int slot)
    {
        // The pulse marks the cannon whose balls are listed; here the list gives way to a
        // purchase, so no slot keeps it.
        foreach (var slotObject in arrayCannonSlot)
        {
            StopSelectPulse(slotObject);
        }

        cannonRecentSelected = slot;
        SetTabsInteractable(false);
        ClearCannonballRows();
        OpenCannonBuyConfirm(slot);
        SetTabsInteractable(true);
    }

    public void ON_CLICK_CANNON_BUY_CONFIRM() => TryBuyCannon();

    /// <summary>
    /// OpenCannonBuyConfirm registers this same method as the close action, so it has to take
    /// itself off again whichever way the window is closed.
    /// </summary>
    public void ON_CLICK_CANNON_BUY_CANCEL()
    {
        Show(cannonBuyConfirm, false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_CANNON_BUY_CANCEL);
    }

    /// <summary>Sends the purchase of a cannon for the chosen slot, or opens the gold store when short.</summary>
    public void TryBuyCannon()
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        // The server refuses a cannon below grade 1; asking would only earn a refusal.
        if (inven.tuts <= 0)
        {
            return;
        }

        // The price is worked out again from the current count instead of being taken from the
        // confirmation's text, and gold equal to the price is enough.
        var price = CalcCannonBuyPrice();
        if (inven.haveGold < price)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_OPEN_STORE_GOLD);
            return;
        }

        // Nothing is added or deducted here; the method only sends the change list, with the gold
        // as a negative amount.
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.CANNON_PURCHASE, CannonBuyItems(cannonRecentSelected, price));
    }

    /// <summary>The change list of a cannon purchase: the cannon, its first ball and the gold.</summary>
    public static List<UserItem> CannonBuyItems(int slot, int price) =>
    [
        new(ItemType.SECONDRY_WEAPON, slot, 0, 1, 0, 1, 0),
        new(ItemType.SECONDARY_WEAPON_AMMO, slot, 0, 1, 0, 0, 0),
        new(ItemType.GOLD, 0, 0, -price, 0, 0, 0),
    ];

    /// <summary>Draws the slots, pops the owned cannons in and lists the balls of the cannon to show.</summary>
    public IEnumerator CoroutineCannonDisplay()
    {
        Show(m_objBubble_SaleHero, false);
        Show(tipBulletIcon, false);
        Show(tipWeaponBuy, false);
        if (KvInven.Static is not { } inven)
        {
            yield break;
        }

        var owned = inven.listCannon.Count;
        for (var slot = 0; slot < arrayImageCannonSlot.Length; slot++)
        {
            var look = SlotLook(inven.GetCannonFromSlot(slot) is not null, owned);
            Show(arrayImageCannonSlot[slot], look == CannonSlotLook.CANNON);
            Show(At(arrayPlusCannonSlot, slot), look == CannonSlotLook.PLUS);
            Show(At(arrayLockCannonSlot, slot), look == CannonSlotLook.LOCK);
        }

        // The loop pauses between cannons, so it walks a copy; a change to the inventory's list
        // during a pause would otherwise break the enumeration.
        foreach (var cannon in inven.listCannon.ToArray())
        {
            // A cannon whose slot has no image is skipped, without a pause.
            if (At(arrayImageCannonSlot, cannon.secondaryWeaponSlot) is { } image)
            {
                var rest = image.transform.localScale;
                var pop = TweenScale.Begin(image.gameObject, SlotPopSeconds, rest);
                pop.from = rest * 1.5f;
                pop.to = rest;
                pop.method = UITweener.Method.BounceIn;
                // The start and end scales must be set before this call, which puts the tween at
                // its start: half as large again as the resting scale, shrinking back to it.
                pop.ResetToBeginning();
                pop.PlayForward();
                yield return new WaitForSecondsRealtime(SlotPopGap);
            }
        }

        var shown = CannonToShow(inven.listCannon, cannonRecentSelected);
        // A different slot here means the remembered one is empty, since CannonToShow would have
        // returned its cannon. With no cannon at all, neither text is touched.
        if (shown is not null && shown.secondaryWeaponSlot != cannonRecentSelected)
        {
            Show(textCannonCanBuy, true);
            Show(textCannonMustGrade, false);
        }
        else if (shown is not null)
        {
            Show(textCannonCanBuy, false);
            Show(textCannonMustGrade, false);
        }

        // The guide is counted and saved each time it is shown, which is how
        // CannonPurchaseGuideDue comes to stop it.
        if (owned == 0 && CannonPurchaseGuideDue())
        {
            yield return null;
            if (KvApplication.Static?.saveData?.origin is { } save)
            {
                save.guideCannonBuy += 1;
            }

            Show(tipCannonPurchase, true);
            KvApplication.Static?.Save();
        }

        if (shown is null)
        {
            yield break;
        }

        // The fallback cannon becomes the remembered one, so the selection matches the balls
        // listed next.
        cannonRecentSelected = shown.secondaryWeaponSlot;
        // Waits for the whole list, so the damage numbers appear after the last row.
        yield return RestartCannonballList(shown);
        RefreshCannonDamage();
    }

    /// <summary>Lists the cannon's balls by level, then empty rows up to the holding limit.</summary>
    public IEnumerator CoroutineDisplayCannonball(KvInven.SecondaryWeapon cannon)
    {
        ClearCannonballRows();
        // Sorts the cannon's own list in place, so the inventory keeps this order too.
        cannon.listSecondaryWeaponAmmo.Sort(static (a, b) => a.level.CompareTo(b.level));
        for (var slot = 0; slot < arrayCannonSlot.Length; slot++)
        {
            if (slot == cannon.secondaryWeaponSlot)
            {
                StartSelectPulse(arrayCannonSlot[slot]);
            }
            else
            {
                StopSelectPulse(arrayCannonSlot[slot]);
            }
        }

        foreach (var ball in cannon.listSecondaryWeaponAmmo.ToArray())
        {
            AddCannonballRow(cannon, ball);
            yield return new WaitForSecondsRealtime(BallRowGap);
        }

        // The limit comes from the configuration, not from this cannon. With 3 balls and a limit
        // of 12, rows 3 to 11 are added empty and rows 10 and 11 show the level that opens them;
        // at the default of 10 no row does.
        var holding = KvConfig.Static?.cannonCannonballHaveMax ?? 10;
        for (var row = cannon.listSecondaryWeaponAmmo.Count; row < holding; row++)
        {
            var item = AddCannonballRow(cannon, null);
            if (row >= FirstLimitRow && item is not null)
            {
                ShowCannonballLimit(item, row);
            }

            yield return new WaitForSecondsRealtime(BallRowGap);
        }
    }

    /// <summary>Writes each cannon's damage: the ball table's damage of its balls at their levels.</summary>
    public void RefreshCannonDamage()
    {
        if (KvInven.Static is not { } inven || KvData.Static is not { } data)
        {
            return;
        }

        foreach (var cannon in inven.listCannon)
        {
            // A slot without a text is passed over, and the other cannons are still written.
            if (At(arrayCannonPowerSlot, cannon.secondaryWeaponSlot) is not { } text)
            {
                continue;
            }

            var sum = 0;
            foreach (var ball in cannon.listSecondaryWeaponAmmo)
            {
                sum += data.GetSecondWeapon().GetBallDamage(ball.slot, ball.level, data.dataSecondShotTables);
            }

            SetText(text, sum.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The text may start switched off, so it is turned on only once it holds a number.
            if (!text.enabled)
            {
                text.enabled = true;
            }
        }
    }

    private void RestartCannonDisplay()
    {
        // Stopped and started by name, so a display still running ends before the new one begins
        // and the two don't draw over each other.
        StopCoroutine(nameof(CoroutineCannonDisplay));
        StartCoroutine(nameof(CoroutineCannonDisplay));
    }

    private void OpenCannonBuyConfirm(int slot)
    {
        cannonBuyConfirm?.Init(slot);
        Show(cannonBuyConfirm, true);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_CANNON_BUY_CANCEL);
        SetDigitWithScaling(CalcCannonBuyPrice(), textCannonBuyPrice);
        // A missing inventory counts as grade 0, which leaves the buy button unusable.
        // TryBuyCannon repeats the grade check before it sends anything.
        var graded = (KvInven.Static?.tuts ?? 0) > 0;
        Show(textCannonMustGrade, !graded);
        Show(textCannonCanBuy, graded);
        if (buttonCannonBuy)
        {
            buttonCannonBuy!.interactable = graded;
        }
    }

    private void ClearCannonballRows()
    {
        foreach (var row in listListItemCannonball)
        {
            // A row may already have been destroyed elsewhere; the list is emptied either way.
            if (row)
            {
                EngineObject.Destroy(row.gameObject);
            }
        }

        listListItemCannonball.Clear();
    }

    /// <summary>
    /// Adds one row under the contents; a null ball makes an empty one. Gives null when the
    /// template, the contents or the row component is missing, so callers must check before using
    /// the row.
    /// </summary>
    private KvUIListItemCannonball? AddCannonballRow(KvInven.SecondaryWeapon cannon, KvInven.SecondaryWeaponAmmo? ball)
    {
        if (!cannonBallTemplate || !cannonBallContents)
        {
            return null;
        }

        var go = EngineObject.Instantiate(cannonBallTemplate!, cannonBallContents!);
        go.SetActive(true);
        if (go.GetComponent<KvUIListItemCannonball>() is not { } row)
        {
            // A copy without the row component would never enter the list, and so could not be
            // cleared later.
            EngineObject.Destroy(go);
            return null;
        }

        listListItemCannonball.Add(row);
        row.Initialize(cannon, ball);
        return row;
    }

    // A row past what the cannon holds: the cannon level that opens it instead of a purchase.
    private static void ShowCannonballLimit(KvUIListItemCannonball row, int index)
    {
        Show(row.rootBuy, false);
        Show(row.rootUpgrade, false);
        Show(row.rootLimit, true);
        // When no level opens the row, or the string is missing, the limit panel still shows, with
        // the text it already had.
        if (KvData.Static is { } data && CannonLevelOpeningRow(index, level => data.GetCannonData(level, "Bullet")) is int opens
            && data.GetString(StringCannonLevelOpens, opens) is { } text)
        {
            SetText(row.textLimit, text);
        }
    }

    private bool CannonPurchaseGuideDue()
    {
        // A guide already on screen is not due again, so reopening the tab doesn't count it twice.
        if (Shown(tipCannonPurchase) || KvApplication.Static?.saveData?.origin is not { } save)
        {
            return false;
        }

        var config = KvConfig.Static;
        // Two counters decide: the guide must have been shown fewer times than its limit, and the
        // cannon management tip must have reached its own count, 1 by default.
        return save.guideCannonBuy < (config?.displayCannonPurchaseGuideCount ?? CannonPurchaseGuideCount)
            && save.tipManageCannon >= (config?.displayTipCannonCount ?? 1);
    }

    private Coroutine? RestartCannonballList(KvInven.SecondaryWeapon cannon)
    {
        // Two lists running together would mix the rows of two cannons, so the earlier one is
        // stopped first. The returned coroutine lets the tab's display wait for the end.
        StopCoroutine(nameof(CoroutineDisplayCannonball));
        return StartCoroutine(nameof(CoroutineDisplayCannonball), cannon);
    }

    private static void StartSelectPulse(GameObject? slot)
    {
        if (!slot)
        {
            return;
        }

        // Removes pulses left from an earlier selection, so they don't pile up on the slot, and
        // starts from normal size.
        StopSelectPulse(slot);
        var pulse = TweenScale.Begin(slot!, SelectPulseSeconds, new Vector3(SelectPulseScale, SelectPulseScale, 1f));
        pulse.from = Vector3.One;
        pulse.to = new Vector3(SelectPulseScale, SelectPulseScale, 1f);
        pulse.style = UITweener.Style.PingPong;
        pulse.ResetToBeginning();
        pulse.PlayForward();
    }

    private static void StopSelectPulse(GameObject? slot)
    {
        if (!slot)
        {
            return;
        }

        foreach (var tween in slot!.GetComponents<TweenScale>())
        {
            EngineObject.Destroy(tween);
        }

        // Removing a tween leaves the slot at whatever size the pulse had reached, so the scale is
        // put back by hand.
        slot.transform.localScale = Vector3.One;
    }

    /// <summary>
    /// Gives null for an index outside the array as well as for an empty entry, so a slot number
    /// beyond the scene's arrays is simply skipped.
    /// </summary>
    private static T? At<T>(T?[] array, int index)
        where T : class =>
        index >= 0 && index < array.Length ? array[index] : null;
}

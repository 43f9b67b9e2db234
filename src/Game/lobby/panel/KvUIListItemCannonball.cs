/*
 * Shows one ball slot of a cannon and carries its purchase and upgrade through to the inventory.
 * Initialize draws the slot from a cannon and an optional ball. A buy click sends the request
 * itself, while an upgrade click hands the slot to the game master's popup; both first make the
 * slot listen for confirmed answers. An answer is read into a BallAnswer, checked against this
 * slot's cannon and sub index, applied to the gold and the ball, and followed by another
 * Initialize. BuildTemplate creates the inactive slot whose fields all of this fills.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using RwSocket;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// One cannon-ball slot of the selected cannon in the panel's CANNON tab: a ball with its stars, damage and
/// upgrade price, or an empty slot to buy one. The slot sends its own ball purchase, opens the ball upgrade
/// popup and applies the confirmed answers of both to the inventory.
/// </summary>
public class KvUIListItemCannonball : Behaviour
{
    public const float SlotHeight = 120f;

    /// <summary>
    /// This text takes the ball's level as its argument; the limit text below takes none.
    /// </summary>
    public const int LevelTextId = 10260;
    public const int LimitTextId = 10501;

    /// <summary>The ball pulses this much when an answer has changed it.</summary>
    public const float ChangedPulse = 1.35f;

    public static readonly Color SlotColor = new(0.2f, 0.24f, 0.36f);
    public static readonly Color BuyColor = new(0.2f, 0.62f, 0.3f);
    public static readonly Color UpgradeColor = new(0.22f, 0.45f, 0.8f);
    public static readonly Color StarColor = new(1f, 0.82f, 0.25f);

    public Image? imageIconCannonball;
    public Image? imageLevel1_5;
    public Image? imageLevel6_10;
    public Image? imageLevel11_15;
    public Text? textLevel;
    public Text? textPower;
    public Button? buttonBuy;
    public GameObject? rootBuy;
    public Text? textBuyPrice;
    public Button? buttonUpgrade;
    public GameObject? rootUpgrade;
    public GameObject? rootUpgradeUpperBox;
    public Text? textPowerCurrent;
    public Text? textPowerAfter;
    public Text? textUpgradePrice;
    public GameObject? rootLimit;
    public Text? textLimit;

    private KvInven.SecondaryWeapon? cannon;
    /// <summary>
    /// Null means an empty slot, which offers the purchase. Initialize sets it together with the
    /// cannon, and the click and answer handlers work on this pair.
    /// </summary>
    private KvInven.SecondaryWeaponAmmo? cannonBall;

    /// <summary>
    /// The sub index this slot's outstanding purchase or upgrade asked for: the answer carrying it is this
    /// slot's, and a ball without a sub index takes it from that answer. -1 while nothing is outstanding.
    /// </summary>
    public int requestedSubIndex = -1;

    /// <summary>Where the ball purchase goes (the real confirmation unless a test gives its own).</summary>
    public IServerConfirm serverConfirm = ServerConfirmHelper.Confirm;

    /// <summary>
    /// True while the purchase request runs. OnClickBuy checks it, so a call that does not come
    /// through the locked button cannot send a second request either.
    /// </summary>
    private bool buying;

    public KvInven.SecondaryWeapon? Cannon => cannon;

    public KvInven.SecondaryWeaponAmmo? CannonBall => cannonBall;

    /// <summary>Whether the slot waits for a confirmed answer.</summary>
    public bool IsListening { get; private set; }

    /// <summary>What a confirmed 1110 or 1120 answer carries for a ball.</summary>
    public readonly record struct BallAnswer(bool hasBall, int slot, int subIndex, int levelChange, long goldChange, UserItem? coupon)
    {
        /// <summary>
        /// Folds the answer's items into one value. Gold entries add up, while a later ball or
        /// coupon entry replaces an earlier one. For example, gold -1000 and a ball with slot 2,
        /// sub index 1, level 0 give hasBall true and goldChange -1000. A null or empty list leaves
        /// hasBall false, which both apply methods reject.
        /// </summary>
        public static BallAnswer Read(List<UserItem>? items)
        {
            var answer = default(BallAnswer);
            foreach (var item in items ?? [])
            {
                // A coupon of another type matches no arm but the last, so it leaves the answer as
                // it was.
                answer = item.item_type switch
                {
                    ItemType.GOLD => answer with { goldChange = answer.goldChange + item.item_qty },
                    ItemType.COUPON when item.item_id == (int)CouponType.CANNON_BALL => answer with { coupon = item },
                    ItemType.SECONDARY_WEAPON_AMMO => answer with { hasBall = true, slot = item.item_id, subIndex = item.item_sub_id, levelChange = item.level },
                    _ => answer,
                };
            }

            return answer;
        }
    }

    /// <summary>The star sprites of a ball level: up to five in each of the three images.</summary>
    public static (int first, int second, int third) Stars(int level) => level switch
    {
        <= 0 => (0, 0, 0),
        <= 5 => (level, 0, 0),
        <= 10 => (5, level - 5, 0),
        _ => (5, 5, level - 10),
    };

    protected override void Awake()
    {
        // The buttons are hooked up here and not in Initialize, which runs again after each
        // applied answer and would add the same listeners twice.
        buttonBuy?.onClick.AddListener(OnClickBuy);
        buttonUpgrade?.onClick.AddListener(UpgradeBall);
    }

    /// <summary>Shows the ball of a cannon, or the buy group for an empty slot (no ball).</summary>
    public void Initialize(KvInven.SecondaryWeapon inCannon, KvInven.SecondaryWeaponAmmo? inCannonball)
    {
        cannon = inCannon;
        cannonBall = inCannonball;
        // The same slot is drawn again after an answer, so the groups are first put back to a
        // known state. The star images depend on this: StarImage only turns them on.
        Show(rootUpgrade, false);
        Show(rootUpgradeUpperBox, true);
        Show(imageLevel1_5, false);
        Show(imageLevel6_10, false);
        Show(imageLevel11_15, false);
        Show(rootBuy, false);
        Show(rootLimit, false);
        // Stays 0 for an empty slot, so the icon, damage and level text at the end are those of a
        // level 0 ball.
        var level = 0;
        if (inCannonball is null)
        {
            Show(rootBuy, true);
            KvGameMaster.SetDigitWithScaling(BuyPrice, textBuyPrice);
        }
        else
        {
            Show(rootUpgrade, true);
            level = inCannonball.level;
            var (first, second, third) = Stars(level);
            StarImage(imageLevel1_5, first);
            StarImage(imageLevel6_10, second);
            StarImage(imageLevel11_15, third);
            var shots = Popup_CannonBallUpgrade.BallTable(inCannonball.slot);
            // Below the top level the slot offers the next one; at it, only the limit shows. With
            // the fallback of 10, a level 9 ball shows the damage of levels 9 and 10 and the price
            // of level 10, while a level 10 ball shows the limit text.
            if (level < (KvConfig.Static?.GetCannonballMaxUpgrade() ?? 10))
            {
                // The cast to long drops any fraction of the damage; a missing table shows as -1.
                SetText(textPowerCurrent, ((long)(shots?.GetDamage(level) ?? -1)).ToString(CultureInfo.InvariantCulture));
                SetText(textPowerAfter, ((long)(shots?.GetDamage(level + 1) ?? -1)).ToString(CultureInfo.InvariantCulture));
                KvGameMaster.SetDigitWithScaling(shots?.GetUpgradePrice(level + 1) ?? -1, textUpgradePrice);
            }
            else
            {
                Show(rootLimit, true);
                Show(rootUpgrade, false);
                Show(rootBuy, false);
                SetText(textLimit, KvData.Static?.GetString(LimitTextId));
            }
        }

        // The icon and damage come from the table of the cannon's slot, whereas the upgrade
        // figures above come from the table of the ball's own slot.
        var own = Popup_CannonBallUpgrade.BallTable(inCannon?.secondaryWeaponSlot ?? -1);
        if (imageIconCannonball)
        {
            imageIconCannonball!.sprite = LobbySprites.Take(own?.GetIcon(level));
        }

        SetText(textPower, (own?.GetDamage(level) ?? -1).ToString(CultureInfo.InvariantCulture));
        SetText(textLevel, KvData.Static?.GetString(LevelTextId, level) ?? string.Empty);
    }

    /// <summary>
    /// Both the price shown on the button and the price sent in the request come from here; it is
    /// 1000 when there is no configuration.
    /// </summary>
    private static int BuyPrice => KvConfig.Static?.cannonCannonballBuyPrice ?? 1000;

    /// <summary>Buys a ball for this slot under the lowest free sub index; the confirmed answer adds it.</summary>
    public void OnClickBuy()
    {
        if (buying || cannon is null || KvInven.Static is not { } inven)
        {
            return;
        }

        var price = BuyPrice;
        // Too little gold opens the gold store and sends nothing. Holding exactly the price is
        // enough: 1000 gold passes at a price of 1000, 999 does not.
        if (inven.haveGold < price)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_OPEN_STORE_GOLD);
            return;
        }

        var sub = cannonBall is null || cannonBall.subIndex < 0 ? Popup_CannonBallUpgrade.GetNotUsedSubID(cannon.listSecondaryWeaponAmmo) : 0;
        // A negative sub index ends the purchase before anything is recorded or sent.
        if (sub < 0)
        {
            return;
        }

        // The sub index is recorded and the listener registered before the request starts, so an
        // answer that arrives while it runs already finds the slot waiting for it.
        requestedSubIndex = sub;
        Listen();
        StartCoroutine(CoBuy(PurchaseItems(cannon.secondaryWeaponSlot, sub, price)));
    }

    /// <summary>The request: one ball of level 0 for the cannon slot under that sub index, paid in gold.</summary>
    public static List<UserItem> PurchaseItems(int cannonSlot, int subIndex, int price) =>
    [
        new UserItem(ItemType.SECONDARY_WEAPON_AMMO, cannonSlot, subIndex, 1, 0, 0, 0),
        new UserItem(ItemType.GOLD, 0, 0, -price, 0, 0, 0),
    ];

    // The buy button waits for the confirmation, so a double tap cannot buy twice.
    private IEnumerator CoBuy(List<UserItem> items)
    {
        buying = true;
        SetInteractable(buttonBuy, false);
        yield return serverConfirm.CoRequestServerConfirm(ItemActionType.CANNON_BALL_PURCHASE, items);
        // The button is freed when the request routine ends, whatever came of it. The ball itself
        // is added by ApplyPurchase, when the answer event arrives.
        buying = false;
        SetInteractable(buttonBuy, true);
    }

    /// <summary>Opens the game master's ball upgrade popup for this slot's ball and waits for its answers.</summary>
    public void UpgradeBall()
    {
        // An empty slot has no ball to upgrade, and without the game master's popup there is
        // nowhere to do it.
        if (cannon is null || cannonBall is null || KvGameMaster.Static?.m_scriptUpgradeCannonBall is not { } popup)
        {
            return;
        }

        popup.gameObject.SetActive(true);
        Listen();
        // The last argument is false on opening; ApplyUpgrade passes true when it draws the popup
        // again after a confirmed answer.
        popup.Initialize(this, cannon, cannonBall, false);
    }

    /// <summary>The upgrade popup closed: the slot stops listening.</summary>
    public void OnCloseUpgradePopup() => StopListening();

    /// <summary>
    /// Listen registers this method under its own name, so the method name and the event name must
    /// stay the same. Other slots may be listening too, which is why both apply methods first check
    /// that the answer belongs here. Other action types are ignored.
    /// </summary>
    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType eCase, List<UserItem> listItem)
    {
        switch (eCase)
        {
            case ItemActionType.CANNON_BALL_PURCHASE:
                ApplyPurchase(BallAnswer.Read(listItem));
                break;
            case ItemActionType.CANNON_BALL_UPGRADE:
                ApplyUpgrade(BallAnswer.Read(listItem));
                break;
        }
    }

    // Only the slot that asked for this cannon slot and sub index takes the answer; a sub index that some
    // ball already holds was taken by an earlier answer.
    private void ApplyPurchase(BallAnswer answer)
    {
        // Slot and sub index must both match. With cannon slot 2 and requested sub index 1, an
        // answer for slot 2, sub index 0 is left alone and this slot goes on waiting.
        if (!answer.hasBall || cannon is null || answer.slot != cannon.secondaryWeaponSlot || answer.subIndex != requestedSubIndex
            || KvInven.Static is not { } inven)
        {
            return;
        }

        // One purchase has one answer, so the wait ends here, even if the check below then rejects
        // the ball.
        StopListening();
        requestedSubIndex = -1;
        // When the sub index is already held, the gold stays unchanged too, because the change is
        // added only after this check.
        if (inven.GetCannonFromSlot(answer.slot) is not { } owner || owner.listSecondaryWeaponAmmo.Exists(b => b.subIndex == answer.subIndex))
        {
            return;
        }

        var ball = inven.AddCannonballWithSubId(answer.slot, answer.subIndex);
        // The ball and the gold are in the inventory before the broadcasts below, so listeners
        // that read it there see the new values. The change is signed: a purchase sends its price
        // as a negative amount.
        inven.haveGold += answer.goldChange;
        JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_UI);
        JxEventListener.Broadcast(GameEvents.EVENT_UI_KNIGHT_MANAGE_POWER, cannon.secondaryWeaponSlot);
        Initialize(owner, ball);
        PulseChanged();
    }

    /// <summary>
    /// Applies a confirmed upgrade to the slot's ball. Unlike a purchase, it keeps listening, since
    /// the popup can ask for further upgrades; OnCloseUpgradePopup ends the wait.
    /// </summary>
    private void ApplyUpgrade(BallAnswer answer)
    {
        if (cannonBall is not { } ball || cannon is null || !answer.hasBall || answer.slot != cannon.secondaryWeaponSlot)
        {
            return;
        }

        // A ball that has a sub index accepts only that one, and a ball without one accepts the
        // index that was asked for. A ball with 3 takes answer 3 alone; a ball with -1 and a
        // request for 1 takes answer 1.
        var expected = ball.subIndex >= 0 ? ball.subIndex : requestedSubIndex;
        if (answer.subIndex != expected)
        {
            return;
        }

        // From now on the ball is known by this index, so later answers are matched against the
        // ball and no longer against requestedSubIndex, which is cleared next.
        if (ball.subIndex < 0)
        {
            ball.subIndex = answer.subIndex;
        }

        requestedSubIndex = -1;
        if (answer.coupon is { } coupon)
        {
            // The coupon's sub id and quantity are passed on to the listeners of this event; the
            // slot itself keeps no coupon count.
            JxEventListener.Broadcast(GameEvents.EVENT_COUPON_AMOUNT_CHANGED, CouponType.CANNON_BALL, coupon.item_sub_id, coupon.item_qty);
        }

        if (KvInven.Static is { } inven)
        {
            inven.haveGold += answer.goldChange;
        }

        // The answer carries a difference, not the new level: level 4 with a change of 1 becomes
        // 5. A change of 0 keeps the level, while the gold change above still applies.
        ball.level += answer.levelChange;
        JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_UI);
        JxEventListener.Broadcast(GameEvents.EVENT_UI_KNIGHT_MANAGE_POWER, answer.slot);
        // The ball object is changed in place, so the slot is drawn again from the same cannon and
        // ball to show the new stars, damage and price.
        Initialize(cannon, ball);
        PulseChanged();
        if (KvGameMaster.Static?.m_scriptUpgradeCannonBall is { } popup)
        {
            popup.Initialize(this, cannon, ball, true);
        }
    }

    /// <summary>
    /// Called after Initialize, so the pulse plays on the damage and icon that already show the new
    /// state.
    /// </summary>
    private void PulseChanged()
    {
        KvGameMaster.PlayEffectTextScaleByLumoTween(Vector3.One, textPower, ChangedPulse, 0f);
        KvGameMaster.PlayEffectTextScaleByLumoTween(Vector3.One, imageIconCannonball ? imageIconCannonball!.gameObject : null, ChangedPulse, 0f);
    }

    private void Listen()
    {
        // Buying and upgrading both call this. The flag keeps the slot from being registered
        // twice, which could apply one answer two times.
        if (!IsListening)
        {
            JxEventListener.AddListener(nameof(EVENT_RECEIVE_SERVER_CONFIRM), this);
            IsListening = true;
        }
    }

    /// <summary>
    /// The flag is cleared together with the registration; if it stayed set, the next Listen would
    /// skip registering and the answer would be missed.
    /// </summary>
    private void StopListening()
    {
        JxEventListener.RemoveListener(this);
        IsListening = false;
    }

    /// <summary>
    /// A slot can be destroyed while it still waits for an answer, so its registration is removed
    /// here as well.
    /// </summary>
    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    private static void StarImage(Image? image, int stars)
    {
        // Zero stars leave the image hidden, as Initialize has set it. Level 7 splits into 5, 2
        // and 0: the first image shows 5, the second 2, and the third stays off.
        if (!image || stars <= 0)
        {
            return;
        }

        image!.sprite = LobbySprites.Take(LobbySprites.Star(stars));
        image.gameObject.SetActive(true);
        if (image.GetComponentInChildren<Text>(true) is { } count)
        {
            count.text = stars.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// An unset widget is skipped, here and in the helpers below, so a slot built without some of
    /// its parts can still be drawn.
    /// </summary>
    private static void Show(Component? widget, bool on)
    {
        if (widget)
        {
            widget!.gameObject.SetActive(on);
        }
    }

    private static void Show(GameObject? widget, bool on)
    {
        if (widget)
        {
            widget!.SetActive(on);
        }
    }

    private static void SetText(Text? text, string? value)
    {
        if (text)
        {
            text!.text = value ?? string.Empty;
        }
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button)
        {
            button!.interactable = on;
        }
    }

    /// <summary>
    /// Builds the slot template under a parent, inactive: icon, level and stars at the left, damage in the middle,
    /// and at the right the upgrade box, the buy button or the limit.
    /// </summary>
    public static GameObject BuildTemplate(Transform parent)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        var back = UIBuilder.CreateImage(parent, "CannonballSlot", centre, new Vector2(620f, SlotHeight), Vector2.Zero, SlotColor);
        back.cornerRadius = 16f;
        // The component comes first, and each part made below goes straight into its field. A part
        // that is not assigned here is silently skipped when the slot is drawn.
        var slot = back.gameObject.AddComponent<KvUIListItemCannonball>();
        slot.imageIconCannonball = UIBuilder.CreateImage(back.transform, "Icon", left, new Vector2(90f, 90f), new Vector2(60f, 0f), Color.white);
        slot.imageIconCannonball.cornerRadius = 45f;
        slot.textLevel = UIBuilder.CreateText(back.transform, "Level", left, new Vector2(110f, 36f), new Vector2(170f, 26f), KvText.Get(40183), 26, TextAnchor.MiddleLeft);
        slot.textLevel.color = KvPlayUiTemplates.CaptionColor;
        slot.imageLevel1_5 = Stars(back.transform, "Level1_5", 140f);
        slot.imageLevel6_10 = Stars(back.transform, "Level6_10", 190f);
        slot.imageLevel11_15 = Stars(back.transform, "Level11_15", 240f);
        UIBuilder.CreateText(back.transform, "PowerCaption", left, new Vector2(70f, 30f), new Vector2(265f, 26f), KvText.Get(40184), 20).color = Color.white;
        slot.textPower = UIBuilder.CreateText(back.transform, "Power", left, new Vector2(70f, 36f), new Vector2(265f, -6f), "0", 26);
        slot.textPower.color = Color.white;

        // The upgrade box, the buy button and the limit overlap at the right edge. Initialize
        // shows exactly one of them: buy for an empty slot, upgrade below the top level, limit at
        // it.
        var upgrade = UIBuilder.CreateBox(back.transform, "Upgrade", right, new Vector2(300f, SlotHeight), new Vector2(-160f, 0f)).transform;
        slot.rootUpgrade = upgrade.gameObject;
        var upper = UIBuilder.CreateBox(upgrade, "UpperBox", centre, new Vector2(120f, 90f), new Vector2(-85f, 0f)).transform;
        slot.rootUpgradeUpperBox = upper.gameObject;
        slot.textPowerCurrent = UIBuilder.CreateText(upper, "PowerCurrent", centre, new Vector2(120f, 30f), new Vector2(0f, 26f), "0", 22);
        slot.textPowerCurrent.color = Color.white;
        UIBuilder.CreateText(upper, "Arrow", centre, new Vector2(120f, 26f), new Vector2(0f, 0f), "▼", 20).color = KvPlayUiTemplates.CaptionColor;
        slot.textPowerAfter = UIBuilder.CreateText(upper, "PowerAfter", centre, new Vector2(120f, 30f), new Vector2(0f, -26f), "0", 22);
        slot.textPowerAfter.color = new Color(0.45f, 0.85f, 0.5f);
        slot.buttonUpgrade = KvUiSound.AddTo(UIBuilder.CreateButton(upgrade, "UpgradeButton", centre, new Vector2(160f, 90f), new Vector2(65f, 0f), string.Empty, UpgradeColor));
        UIBuilder.CreateText(slot.buttonUpgrade.transform, "Caption", centre, new Vector2(150f, 30f), new Vector2(0f, 18f), KvText.Get(40170), 22).color = Color.white;
        slot.textUpgradePrice = UIBuilder.CreateText(slot.buttonUpgrade.transform, "Price", centre, new Vector2(150f, 34f), new Vector2(0f, -18f), "0", 26);
        slot.textUpgradePrice.color = KvPlayUiTemplates.CaptionColor;

        slot.buttonBuy = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Buy", right, new Vector2(190f, 90f), new Vector2(-110f, 0f), string.Empty, BuyColor));
        // The buy group is the button's own object, so hiding the group also takes the button
        // away.
        slot.rootBuy = slot.buttonBuy.gameObject;
        UIBuilder.CreateText(slot.buttonBuy.transform, "Caption", centre, new Vector2(180f, 30f), new Vector2(0f, 18f), KvText.Get(40185), 22).color = Color.white;
        slot.textBuyPrice = UIBuilder.CreateText(slot.buttonBuy.transform, "Price", centre, new Vector2(180f, 34f), new Vector2(0f, -18f), "0", 26);
        slot.textBuyPrice.color = KvPlayUiTemplates.CaptionColor;

        var limit = UIBuilder.CreateImage(back.transform, "Limit", right, new Vector2(250f, 90f), new Vector2(-140f, 0f), new Color(0.35f, 0.35f, 0.4f));
        limit.cornerRadius = 16f;
        slot.rootLimit = limit.gameObject;
        slot.textLimit = UIBuilder.CreateText(limit.transform, "Text", centre, new Vector2(240f, 80f), Vector2.Zero, KvText.Get(10299), 24);
        slot.rootLimit.SetActive(false);
        // The template stays hidden, so a copy has to be activated by the code that makes it.
        back.gameObject.SetActive(false);
        return back.gameObject;
    }

    // A star group: its sprite, and the count of its stars written on it.
    private static Image Stars(Transform parent, string name, float x)
    {
        var image = UIBuilder.CreateImage(parent, name, new Vector2(0f, 0.5f), new Vector2(44f, 30f), new Vector2(x, -26f), Color.white);
        image.cornerRadius = 8f;
        // StarImage finds this text by its type and overwrites the "0". Another Text placed before
        // it under the image would receive the count instead.
        UIBuilder.CreateText(image.transform, "Count", new Vector2(0.5f, 0.5f), new Vector2(44f, 28f), Vector2.Zero, "0", 20).color = new Color(0.1f, 0.1f, 0.15f);
        image.gameObject.SetActive(false);
        return image;
    }
}

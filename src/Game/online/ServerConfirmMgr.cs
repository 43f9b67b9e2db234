using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// Wraps item changes into one confirmation for the online manager to send, turns an accepted answer
/// into <see cref="GameEvents.EVENT_RECEIVE_SERVER_CONFIRM"/>, and writes the stage report against the
/// snapshot of the player's progress.
/// </summary>
public class ServerConfirmMgr : Behaviour
{
    /// <summary>The text shown when the server refuses a confirmation.</summary>
    public const int RefusedMessageId = 10293;

    public static ServerConfirmMgr? Static;

    public PrincessInfo? princessBackUp;

    /// <summary>Where the confirmation goes; the online manager's facade unless a test sends it elsewhere.</summary>
    public Func<UserItemAction, IEnumerator?> send = static action => KvNetManager.Static?.CoRequestServerConfirm(action);

    /// <summary>The signed-in account whose outbox keeps the confirmations; 0 keeps none.</summary>
    public Func<long> account = static () => KvNetManager.Static?.GetAccountIdx() ?? 0;

    /// <summary>Where unanswered confirmations survive the game's end; the data folder's unless a test keeps them elsewhere.</summary>
    public ConfirmOutbox outbox = ConfirmOutbox.Current;

    // What a refused stage report must take back out of the inventory and the snapshot.
    private readonly ConditionalWeakTable<UserItemAction, Action> refusalUndo = [];

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    protected override void OnEnable() => Static = this;

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    public void RequestServerConfirm(ItemActionType actionType, UserItem userItem) => RequestServerConfirm(actionType, [userItem]);

    public void RequestServerConfirm(ItemActionType actionType, List<UserItem> userItemList) =>
        StartCoroutine(CoRequestServerConfirm(actionType, userItemList));

    /// <summary>Confirms one list: nothing is sent for an empty list; a rescue is also deferred to the next stage report.</summary>
    public IEnumerator CoRequestServerConfirm(ItemActionType actionType, List<UserItem>? userItemList) =>
        CoRequestServerConfirm(actionType, userItemList, null);

    private IEnumerator CoRequestServerConfirm(ItemActionType actionType, List<UserItem>? userItemList, Action? undoOnRefusal)
    {
        DisplayLog(actionType, userItemList, true);
        if (userItemList is not { Count: > 0 })
        {
            yield break;
        }

        // Copies: a caller that reuses its items cannot change what is sent or resent.
        var action = new UserItemAction { action = actionType, items = Copy(userItemList) };
        if (actionType == ItemActionType.SHOP_GEM_PURCHASE && JxIApManager.Static?.TakePurchaseReceipt() is { } receipt)
        {
            // The store's transaction is the key: a resend after a restart finds the grant the server already made.
            action.IdempotencyKey = receipt.TransactionId;
            action.PurchaseReceipt = receipt.SignedPayload;
        }

        if (undoOnRefusal is not null)
        {
            refusalUndo.AddOrUpdate(action, undoOnRefusal);
        }

        if (actionType == ItemActionType.BULLET_RESCUE)
        {
            princessBackUp?.items.AddRange(Copy(userItemList));
        }
        else
        {
            Hold(action);
        }

        if (send(action) is { } routine)
        {
            yield return routine;
        }
    }

    // A gem purchase is kept by the store until confirmed, so only the other codes go into the outbox.
    private void Hold(UserItemAction action)
    {
        if (action.action == ItemActionType.SHOP_GEM_PURCHASE || account() is not (> 0 and var owner))
        {
            return;
        }

        action.IdempotencyKey ??= KvServer.NewKey();
        try
        {
            outbox.Add(owner, action);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The confirmation still goes out; only a game closed before its answer would lose it.
            Debug.LogWarning($"[ServerConfirmMgr] {action.action} could not be kept in the outbox: {e.Message}");
        }
    }

    // Its answer was applied (or refused): the outbox lets it go.
    private void Release(UserItemAction? request)
    {
        if (request?.IdempotencyKey is not { } key || request.action == ItemActionType.SHOP_GEM_PURCHASE || account() is not (> 0 and var owner))
        {
            return;
        }

        try
        {
            outbox.Remove(owner, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[ServerConfirmMgr] {request.action} could not leave the outbox: {e.Message}");
        }
    }

    /// <summary>An answer of the transport; a request it answers may carry a refusal's take-back.</summary>
    public void ReceiveUpdateItem(UserItemActionResponse response) => ReceiveUpdateItem(response, null);

    public void ReceiveUpdateItem(UserItemActionResponse response, UserItemAction? request)
    {
        ArgumentNullException.ThrowIfNull(response);
        DisplayLog(response.action, response.items, false);
        if (!response.success)
        {
            Debug.LogError("[ServerConfirmMgr] Response False " + response.action);
            if (request is { PurchaseReceipt: not null, IdempotencyKey: { } refused })
            {
                Debug.LogWarning($"[ServerConfirmMgr] purchase {refused} was refused; it stays pending in the store");
            }

            if (request is not null && refusalUndo.TryGetValue(request, out var undo))
            {
                refusalUndo.Remove(request);
                undo();
            }

            Release(request);
            JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP_WITH_ID, RefusedMessageId);
            return;
        }

        if (request is not null)
        {
            refusalUndo.Remove(request);
        }

        var items = response.items ?? [];
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, response.action, items);
        MoveSnapshot(response.action, items);
        Release(request);
        if (request is { PurchaseReceipt: not null, IdempotencyKey: { } transaction })
        {
            // Also an accepted answer with no items: the server granted this purchase before a restart.
            JxIApManager.ConfirmPurchase(transaction);
        }
    }

    /// <summary>Takes a new snapshot of the inventory; the deferred items of the old one go with it.</summary>
    public void BackUpPrincessInfo()
    {
        if (KvInven.Static is not { } inv)
        {
            return;
        }

        princessBackUp = new PrincessInfo(inv.shipLevel, inv.shipExp, inv.haveGold, inv.haveGem, inv.haveParts, inv.haveBullet, inv.waveMax,
            inv.weaponPowerLevel, inv.weaponCountLevel, inv.skillLevel1, inv.skillLevel2, inv.skillLevel3);
    }

    /// <summary>Reports what the run changed since the snapshot, the stage's gains and spends, and the deferred items.</summary>
    public void SavePrincessInfo(ItemActionType eCase, UserItem? itemReward)
    {
        if (KvInven.Static is not { } inv)
        {
            return;
        }

        var snap = princessBackUp ?? Snapshot(inv);
        var gm = KvGameMaster.Static;
        var list = new List<UserItem>();
        var undo = new List<Action>();
        if (eCase == ItemActionType.STAGE_CLEAR && itemReward is not null)
        {
            list.Add(Copy(itemReward));
        }

        if (inv.shipLevel != snap.level)
        {
            var rise = inv.shipLevel - snap.level;
            list.Add(Item(ItemType.LEVEL, 0, rise));
            undo.Add(() => inv.shipLevel -= rise);
        }

        if (inv.shipExp != snap.exp)
        {
            var gain = (int)Math.Clamp(inv.shipExp - snap.exp, int.MinValue, int.MaxValue);
            list.Add(Item(ItemType.EXP, 0, gain));
            undo.Add(() => inv.shipExp -= gain);
        }

        if (KvGameMaster.gameMode == GameMode.NORMAL && inv.waveMax != snap.wave)
        {
            var waves = inv.waveMax - snap.wave;
            var bullets = inv.haveBullet - snap.bullet;
            var oldMax = inv.maxBullet;
            list.Add(Item(ItemType.WAVE, 0, waves));
            inv.maxBullet = inv.haveBullet;
            list.Add(Item(ItemType.BULLET, 0, bullets));
            undo.Add(() =>
            {
                inv.waveMax -= waves;
                inv.haveBullet -= bullets;
                inv.maxBullet = oldMax;
            });
        }

        if (gm is not null)
        {
            Gain(list, ItemType.GOLD, gm.stageGoldSum, v => inv.haveGold -= v);
            Gain(list, ItemType.GEM, gm.stageGemSum, v => inv.haveGem -= v);
            Gain(list, ItemType.PARTS, gm.stagePartsSum, v => inv.haveParts -= v);
            Spend(list, ItemType.GOLD, gm.stageGoldSpend, v => inv.haveGold += v);
            Spend(list, ItemType.GEM, gm.stageGemSpend, v => inv.haveGem += v);
        }

        Rise(list, undo, ShipUpgradeType.MAIN_WEAPON_POWER, inv.weaponPowerLevel - snap.powerlevel, v => inv.weaponPowerLevel -= v);
        Rise(list, undo, ShipUpgradeType.MAIN_WEAPON_COUNT, inv.weaponCountLevel - snap.countlevel, v => inv.weaponCountLevel -= v);
        Rise(list, undo, ShipUpgradeType.SKILL_FULL_ATTACK1, inv.skillLevel1 - snap.skilllevel1, v => inv.skillLevel1 -= v);
        Rise(list, undo, ShipUpgradeType.SKILL_LINE_ATTACK2, inv.skillLevel2 - snap.skilllevel2, v => inv.skillLevel2 -= v);
        Rise(list, undo, ShipUpgradeType.SKILL_RECOVER_HP3, inv.skillLevel3 - snap.skilllevel3, v => inv.skillLevel3 -= v);
        list.AddRange(Copy(snap.items));
        foreach (var rescued in snap.items)
        {
            TakeBackRescue(undo, inv, rescued.item_type, rescued.item_id, rescued.item_qty);
        }

        if (list.Count > 0)
        {
            // Taken back on a refusal: the report's items already in the inventory, and out of the snapshot that follows.
            StartCoroutine(CoRequestServerConfirm(eCase, list, () =>
            {
                foreach (var step in undo)
                {
                    step();
                }

                BackUpPrincessInfo();
            }));
        }

        if (gm is not null)
        {
            gm.stageGoldSum = 0;
            gm.stageGemSum = 0;
            gm.stagePartsSum = 0;
            gm.stageGoldSpend = 0;
            gm.stageGemSpend = 0;
        }

        BackUpPrincessInfo();
    }

    /// <summary>Diagnostics: the request or answer line, then one line per item.</summary>
    public void DisplayLog(ItemActionType actionType, List<UserItem>? userItemList, bool bRequest)
    {
        LogMgr.Instance.Log((bRequest ? "[ServerConfirm Request] " : "[ServerConfirm Receive] ") + actionType);
        foreach (var item in userItemList ?? [])
        {
            LogMgr.Instance.Log(ProtocolJson.Encode(item));
        }
    }

    // A confirmed level or upgrade moves the snapshot by what was applied, so the next report does not repeat it.
    private void MoveSnapshot(ItemActionType action, List<UserItem> items)
    {
        if (princessBackUp is not { } snap || action is not (ItemActionType.SHIP_UPGRADE or >= ItemActionType.WEAPON_POWER_UPGRADE and <= ItemActionType.SKILL_UPGRADE3))
        {
            return;
        }

        foreach (var item in items)
        {
            switch (item.item_type)
            {
                case ItemType.LEVEL:
                    snap.level += item.item_qty;
                    break;
                case ItemType.EXP:
                    snap.exp += item.item_qty;
                    break;
                case ItemType.SHIP_UPGRADE:
                    switch ((ShipUpgradeType)item.item_id)
                    {
                        case ShipUpgradeType.MAIN_WEAPON_POWER: snap.powerlevel += item.item_qty; break;
                        case ShipUpgradeType.MAIN_WEAPON_COUNT: snap.countlevel += item.item_qty; break;
                        case ShipUpgradeType.SKILL_FULL_ATTACK1: snap.skilllevel1 += item.item_qty; break;
                        case ShipUpgradeType.SKILL_LINE_ATTACK2: snap.skilllevel2 += item.item_qty; break;
                        case ShipUpgradeType.SKILL_RECOVER_HP3: snap.skilllevel3 += item.item_qty; break;
                    }

                    break;
            }
        }
    }

    private static PrincessInfo Snapshot(KvInven inv) =>
        new(inv.shipLevel, inv.shipExp, inv.haveGold, inv.haveGem, inv.haveParts, inv.haveBullet, inv.waveMax,
            inv.weaponPowerLevel, inv.weaponCountLevel, inv.skillLevel1, inv.skillLevel2, inv.skillLevel3);

    private static void Gain(List<UserItem> list, ItemType type, int sum, Action<int> takeOut)
    {
        if (sum != 0)
        {
            takeOut(sum);
            list.Add(Item(type, 0, sum));
        }
    }

    private static void Spend(List<UserItem> list, ItemType type, int spend, Action<int> giveBack)
    {
        if (spend != 0)
        {
            giveBack(spend);
            list.Add(Item(type, 0, -spend));
        }
    }

    private static void Rise(List<UserItem> list, List<Action> undo, ShipUpgradeType row, int rise, Action<int> takeBack)
    {
        if (rise > 0)
        {
            list.Add(Item(ItemType.SHIP_UPGRADE, (int)row, rise));
            undo.Add(() => takeBack(rise));
        }
    }

    // A rescue's answer put these straight into the inventory; its gold went through the stage's gains, already taken out.
    private static void TakeBackRescue(List<Action> undo, KvInven inv, ItemType type, int id, int qty)
    {
        switch (type)
        {
            case ItemType.BULLET when id != 0:
                undo.Add(() => inv.AddBullet(id, -qty));
                break;
            case ItemType.WEAPON:
                undo.Add(() => inv.AddWeapon(id, -qty));
                break;
            case ItemType.GEM:
                undo.Add(() => inv.haveGem -= qty);
                break;
            case ItemType.PARTS:
                undo.Add(() => inv.haveParts -= qty);
                break;
        }
    }

    private static UserItem Item(ItemType type, int id, int qty) => new(type, id, 0, qty, 0, 0, 0);

    private static UserItem Copy(UserItem i) => new(i.item_type, i.item_id, i.item_sub_id, i.item_qty, i.item_reserve_qty, i.level, i.exclude);

    private static List<UserItem> Copy(List<UserItem> items) => items.ConvertAll(Copy);
}

using System.Collections;
using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;
using RwSocket;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// A development-only button that sends a small stage report (STAGE_OUT with 100 gold gained), and the
/// game master's answer to the stage reports until it applies them itself: the confirmed gold, gems and
/// parts go back into the inventory.
/// </summary>
public sealed class StageReportDevPanel : Behaviour
{
    public const int ReportGold = 100;

    // A living game master applies the answers itself; without one (a bare store or test) this stand-in does.
    private static bool MasterAppliesConfirms => KvGameMaster.Static is not null;

    /// <summary>Adds the button to the right half of a development box (the gem purchase's row).</summary>
    public static StageReportDevPanel AddTo(Transform box)
    {
        ArgumentNullException.ThrowIfNull(box);
        var panel = box.gameObject.AddComponent<StageReportDevPanel>();
        UIBuilder.CreateButton(box, "StageReport", new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), new Vector2(160f, 0f), "Report +100 gold", new Color(0.5f, 0.42f, 0.22f))
            .BindClick(box.gameObject, nameof(ON_CLICK_STAGE_REPORT));
        return panel;
    }

    [DevScreen("online.stage-report", Description = "a stage report of 100 gold gained, confirmed by the server (or its network popup)")]
    internal static IEnumerator OpenStageReport()
    {
        var dev = FindObjectOfType<LobbyDevPanel>() ?? throw new InvalidOperationException("the lobby has no development panel (development configuration only)");
        if (!dev.isOpen)
        {
            dev.ON_CLICK_TOGGLE();
        }

        dev.GetComponentInChildren<StageReportDevPanel>()?.ON_CLICK_STAGE_REPORT();
        return DevScreens.Settle(1f);
    }

    /// <summary>Gains the gold as a run does (counted for the report), then reports the stage.</summary>
    public void ON_CLICK_STAGE_REPORT()
    {
        if (KvGameMaster.Static is not { } master || KvInven.Static is not { } inv || ServerConfirmMgr.Static == null)
        {
            PlatformServices.Current?.Prompt.Toast("No game master or confirmation");
            return;
        }

        inv.haveGold += ReportGold;
        master.stageGoldSum += ReportGold;
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_OUT, null);
    }

    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
    {
        if (MasterAppliesConfirms || action is not (ItemActionType.STAGE_CLEAR or ItemActionType.STAGE_OVER or ItemActionType.STAGE_OUT
            or ItemActionType.INFINITE_MODE_GAMEOVER or ItemActionType.STAGE_MANAGE or ItemActionType.STAGE_SHOP) || KvInven.Static is not { } inv)
        {
            return;
        }

        AddCurrencies(inv, items);
        JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_UI);
    }

    /// <summary>The answer's gold, gems and parts into the inventory, as the game master's rows add them.</summary>
    internal static void AddCurrencies(KvInven inv, List<UserItem> items)
    {
        foreach (var item in items)
        {
            switch (item.item_type)
            {
                case ItemType.GOLD:
                    inv.haveGold += item.item_qty;
                    break;
                case ItemType.GEM:
                    inv.haveGem += item.item_qty;
                    break;
                case ItemType.PARTS:
                    inv.haveParts += item.item_qty;
                    break;
            }
        }
    }

    protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, this);

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);
}

using System.Collections;
using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;
using RwSocket;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// A development-only "Buy gem_02" button on the lobby, and the game master's answers to the store's gem
/// events until the game master has its own: a bought pack is confirmed under SHOP_GEM_PURCHASE and the
/// confirmed gems are added to the inventory.
/// </summary>
public sealed class GemPurchaseDevPanel : Behaviour
{
    // Read once: the game master's own handlers make this stand-in step aside.
    private static readonly bool MasterBuysGems = typeof(KvGameMaster).GetMethod(GameEvents.EVENT_STORE_BUY_GEM) is not null;

    // A living game master applies the answers itself; without one (a bare store or test) this stand-in does.
    private static bool MasterAppliesConfirms => KvGameMaster.Static is not null;

    public static GemPurchaseDevPanel Build(Transform parent)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var box = UIBuilder.CreateImage(parent, "GemPurchaseDevPanel", centre, new Vector2(640f, 90f), new Vector2(0f, -460f), new Color(0.12f, 0.13f, 0.2f, 0.9f));
        box.cornerRadius = 16f;
        var panel = box.gameObject.AddComponent<GemPurchaseDevPanel>();
        UIBuilder.CreateButton(box.transform, "BuyGem02", centre, new Vector2(300f, 70f), new Vector2(-160f, 0f), "Buy gem_02", new Color(0.3f, 0.5f, 0.4f))
            .BindClick(box.gameObject, nameof(ON_CLICK_BUY_GEM_02));
        return panel;
    }

    [DevScreen("store.buy-gem", Description = "the store's confirm dialog for gem_02; its Yes has the server confirm the pack")]
    internal static IEnumerator OpenBuyGem()
    {
        JxIApManager.Static?.BuyProductID(JxIApManager.productId2);
        return DevScreens.Settle(0.2f);
    }

    public void ON_CLICK_BUY_GEM_02()
    {
        if (JxIApManager.Static is { } iap)
        {
            iap.BuyProductID(JxIApManager.productId2);
        }
        else
        {
            PlatformServices.Current?.Prompt.Toast("No store");
        }
    }

    public void EVENT_STORE_BUY_GEM(int slotIndex)
    {
        if (MasterBuysGems || JxIApManager.Static is not { } iap)
        {
            return;
        }

        // Until the play scene places its own, the confirmation manager lives beside this panel.
        if (ServerConfirmMgr.Static == null)
        {
            gameObject.AddComponent<ServerConfirmMgr>();
        }

        ServerConfirmHelper.RequestServerConfirm(ItemActionType.SHOP_GEM_PURCHASE, new UserItem(ItemType.GEM, 0, 0, iap.GetGiveGemFromGemStoreTotal(slotIndex), 0, 0, 0));
    }

    public void EVENT_STORE_BUY_GEM_FAIL()
    {
        if (!MasterBuysGems)
        {
            PlatformServices.Current?.Prompt.Toast("Purchase cancelled");
        }
    }

    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
    {
        if (MasterAppliesConfirms || MasterBuysGems || action != ItemActionType.SHOP_GEM_PURCHASE || KvInven.Static is not { } inv)
        {
            return;
        }

        StageReportDevPanel.AddCurrencies(inv, items);
    }

    protected override void Awake()
    {
        JxEventListener.AddListener(GameEvents.EVENT_STORE_BUY_GEM, this);
        JxEventListener.AddListener(GameEvents.EVENT_STORE_BUY_GEM_FAIL, this);
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);
}

using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The management panel's bullet popups, purchase and synthesis: opens one on a bullet slot with the panel's tabs held
/// meanwhile, closes it with its back-key actions, and refreshes the one shown after a confirmed purchase or synthesis.
/// The scene builder that makes the popups puts it on the game master's object; the game master forwards its
/// <c>ON_CLICK_BULLET_*</c> names here.
/// </summary>
public sealed class BulletPopupsController : Behaviour
{
    public Popup_BulletBuy? buy;

    public Popup_BulletUpgrade? synthesis;

    /// <summary>The management panel's tabs, held still while a popup opens (read when it opens: the panel may be built later).</summary>
    public Func<IEnumerable<Toggle?>> tabs = static () => [];

    /// <summary>Puts the controller of these popups on <paramref name="owner"/> (the game master's object).</summary>
    public static BulletPopupsController AddTo(GameObject owner, Popup_BulletBuy buy, Popup_BulletUpgrade synthesis, Func<IEnumerable<Toggle?>> tabs)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var controller = owner.GetComponent<BulletPopupsController>() ?? owner.AddComponent<BulletPopupsController>();
        controller.buy = buy;
        controller.synthesis = synthesis;
        controller.tabs = tabs;
        buy.controller = controller;
        synthesis.controller = controller;
        return controller;
    }

    /// <summary>Opens the purchase popup on a bullet slot (the position of the bullet's key in the bullet table).</summary>
    public void OpenBuy(int slot)
    {
        if (buy is not { } popup || !popup)
        {
            return;
        }

        LockTabs(true);
        Show(popup, true);
        popup.Initialize(slot, false);
        KvSceneManager.Static?.RegisterClose(CloseBuy);
        LockTabs(false);
    }

    /// <summary>Hides the purchase popup; also the purchase popup's way on to the synthesis.</summary>
    public void CloseBuy()
    {
        Show(buy, false);
        KvSceneManager.Static?.UnregisterClose(CloseBuy);

        // The popup pushed its own close action when it opened: once closed, it holds none.
        if (buy)
        {
            KvSceneManager.Static?.UnregisterClose(buy!.OnClose_UpgradePopup);
        }
    }

    /// <summary>Opens the synthesis popup on a bullet slot.</summary>
    public void OpenSynthesis(int slot)
    {
        if (synthesis is not { } popup || !popup)
        {
            return;
        }

        LockTabs(true);
        Show(popup, true);
        popup.Initialize(slot, false);
        KvSceneManager.Static?.RegisterClose(CloseSynthesis);
        LockTabs(false);
    }

    /// <summary>Hides the synthesis popup with its back-key actions.</summary>
    public void CloseSynthesis()
    {
        Show(synthesis, false);
        KvSceneManager.Static?.UnregisterClose(CloseSynthesis);
        if (synthesis)
        {
            KvSceneManager.Static?.UnregisterClose(synthesis!.OnClose_UpgradePopup);
        }
    }

    /// <summary>A confirmed purchase refreshes the purchase popup, a confirmed synthesis the synthesis popup, each while shown.</summary>
    public void RefreshAfter(ItemActionType action)
    {
        if (action == ItemActionType.BULLET_PURCHASE && Shown(buy))
        {
            buy!.RefreshUI(true);
        }
        else if (action == ItemActionType.BULLET_UPGRADE && Shown(synthesis))
        {
            synthesis!.RefreshUI(true);
        }
    }

    private void LockTabs(bool locked)
    {
        foreach (var toggle in tabs())
        {
            if (toggle)
            {
                toggle!.interactable = !locked;
            }
        }
    }

    private static bool Shown(Component? widget) => widget && widget!.gameObject.activeSelf;

    private static void Show(Component? widget, bool on)
    {
        if (widget && widget!.gameObject.activeSelf != on)
        {
            widget.gameObject.SetActive(on);
        }
    }
}

using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The persistent popup manager: creates message, busy and network popups from its three templates
/// when the popup events are raised or when it is called, and keeps the busy popups keyed by case
/// and by server action so that each shows once.
/// </summary>
public class PopupMgr : Behaviour
{
    /// <summary>Name of the scene object whose canvas holds the popups.</summary>
    public const string CanvasObjectName = "100.Canvas_Pop";

    [StaticCache("fixed event names")]
    private static readonly string[] Events =
    [
        nameof(EVENT_UI_OPEN_POPUP),
        nameof(EVENT_UI_OPEN_PROCEEDING_POPUP),
        nameof(EVENT_UI_CLOSE_PROCEEDING_POPUP),
        nameof(EVENT_UI_OPEN_WAIT_CONFIRM_POPUP),
        nameof(EVENT_UI_CLOSE_WAIT_CONFIRM_POPUP),
        nameof(EVENT_UI_OPEN_COMMON_POPUP),
        nameof(EVENT_UI_OPEN_COMMON_POPUP_WITH_MESSAGE),
        nameof(EVENT_UI_OPEN_COMMON_POPUP_WITH_ID),
        nameof(EVENT_UI_OPEN_COMMON_POPUP_WITH_TYPE_AND_ID),
        nameof(EVENT_UI_OPEN_COMMON_POPUP_WITH_EXCEPTION),
        nameof(EVENT_UI_OPEN_NETWORK_ITEM_ACTION_POPUP),
    ];

    public static PopupMgr? Static;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>The canvas the popups are placed under.</summary>
    public Canvas? m_canvas;

    /// <summary>The three templates, indexed by <see cref="ePOPUP"/>.</summary>
    public GameObject?[] m_arrPopupPrefabs = new GameObject?[3];

    /// <summary>The open busy popup of each case.</summary>
    public Dictionary<ePOPUP_PROCEEDING, PopupCtrl> dicProceedingPopup = new();

    /// <summary>The open busy popup of each server action.</summary>
    public Dictionary<ItemActionType, PopupCtrl> dicWaitConfirmPopup = new();

    /// <summary>Builds the popup canvas object "100.Canvas_Pop" with its canvas (the child "Canvas") and the manager.</summary>
    public static PopupMgr Create()
    {
        var root = new GameObject(CanvasObjectName);
        root.AddComponent<RectTransform>();
        var canvas = UIBuilder.CreateRect(root.transform, PopupCtrl.BackgroundParentName, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero)
            .gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        return root.AddComponent<PopupMgr>();
    }

    protected override void Awake()
    {
        if (Static != null && Static != this && Static.gameObject != gameObject)
        {
            Destroy(Static.gameObject);
        }

        Static = this;
        DontDestroyOnLoad(gameObject);
        if (m_canvas == null)
        {
            // Its own object first: an older manager's canvas object of the same name is on its way out.
            var holder = gameObject.name == CanvasObjectName ? gameObject : GameObject.Find(CanvasObjectName);
            m_canvas = holder == null ? null : holder.GetComponent<Canvas>() ?? holder.GetComponentInChildren<Canvas>();
        }

        for (var i = 0; i < m_arrPopupPrefabs.Length; i++)
        {
            if (m_arrPopupPrefabs[i] == null)
            {
                m_arrPopupPrefabs[i] = PopupTemplates.Load((ePOPUP)i);
            }
        }

        foreach (var e in Events)
        {
            JxEventListener.AddListener(e, this);
        }
    }

    protected override void OnDestroy()
    {
        JxEventListener.RemoveListener(this);
        if (Static == this)
        {
            Static = null;
        }
    }

    /// <summary>Creates a popup from the template of the kind and opens it.</summary>
    public virtual PopupCtrl? OpenPopup(ePOPUP kind)
    {
        var popup = Create(kind);
        popup?.Open(kind);
        return popup;
    }

    /// <summary>Creates a message popup of a type showing the message (the type's own message for every type but COMMON).</summary>
    public PopupCtrl? OpenCommonPopup(eCOMMON_POPUP type, string message)
    {
        var popup = Create(ePOPUP.COMMON);
        popup?.Open(type, message);
        return popup;
    }

    /// <summary>Creates a network popup whose <see cref="PopupCtrl.WaitClose"/> the caller awaits before it retries.</summary>
    public PopupCtrl? CreateNetworkConnectionAsyncPopup()
    {
        var popup = Create(ePOPUP.CONNECTION);
        popup?.Open(eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC, "");
        return popup;
    }

    /// <summary>Drops a closing or destroyed popup from the busy-popup lists, so that its case can show again.</summary>
    public void Forget(PopupCtrl popup)
    {
        RemoveValue(dicProceedingPopup, popup);
        RemoveValue(dicWaitConfirmPopup, popup);
    }

    public void EVENT_UI_OPEN_POPUP(ePOPUP kind) => OpenPopup(kind);

    public void EVENT_UI_OPEN_PROCEEDING_POPUP(ePOPUP_PROCEEDING key) => OpenKeyed(dicProceedingPopup, key);

    public void EVENT_UI_CLOSE_PROCEEDING_POPUP(ePOPUP_PROCEEDING key) => CloseKeyed(dicProceedingPopup, key);

    public void EVENT_UI_OPEN_WAIT_CONFIRM_POPUP(ItemActionType action) => OpenKeyed(dicWaitConfirmPopup, action);

    public void EVENT_UI_CLOSE_WAIT_CONFIRM_POPUP(ItemActionType action) => CloseKeyed(dicWaitConfirmPopup, action);

    public void EVENT_UI_OPEN_COMMON_POPUP(eCOMMON_POPUP type) => OpenCommonPopup(type, "");

    public void EVENT_UI_OPEN_COMMON_POPUP_WITH_MESSAGE(string message) => OpenCommonPopup(eCOMMON_POPUP.COMMON, message);

    public void EVENT_UI_OPEN_COMMON_POPUP_WITH_ID(int stringId) => OpenCommonPopup(eCOMMON_POPUP.COMMON, PopupCtrl.GetString(stringId));

    public void EVENT_UI_OPEN_COMMON_POPUP_WITH_TYPE_AND_ID(eCOMMON_POPUP type, int stringId) =>
        OpenCommonPopup(type, PopupCtrl.GetString(stringId));

    public void EVENT_UI_OPEN_COMMON_POPUP_WITH_EXCEPTION(string title, Exception error) =>
        OpenCommonPopup(eCOMMON_POPUP.COMMON, PopupCtrl.ErrorMessage(title, error?.ToString()));

    public void EVENT_UI_OPEN_NETWORK_ITEM_ACTION_POPUP(UserItemAction action)
    {
        var popup = Create(ePOPUP.CONNECTION);
        popup?.Open(action);
    }

    /// <summary>Instantiates the template, activates it and places it under the canvas keeping its local placement.</summary>
    private PopupCtrl? Create(ePOPUP kind)
    {
        var template = (int)kind < m_arrPopupPrefabs.Length ? m_arrPopupPrefabs[(int)kind] : null;
        if (template == null)
        {
            Debug.LogError($"PopupMgr.Create - no template for popup kind {kind}");
            return null;
        }

        var go = Instantiate(template);
        go.SetActive(true);
        if (m_canvas != null)
        {
            go.transform.SetParent(m_canvas.transform, false);
        }

        var popup = go.GetComponent<PopupCtrl>();
        if (popup == null)
        {
            Debug.LogError($"PopupMgr.Create - template {template.name} of kind {kind} has no PopupCtrl");
            Destroy(go);
        }

        return popup;
    }

    private void OpenKeyed<TKey>(Dictionary<TKey, PopupCtrl> popups, TKey key)
        where TKey : notnull
    {
        if (popups.TryGetValue(key, out var open) && open != null && !open.isClosing)
        {
            return;
        }

        popups.Remove(key);
        if (OpenPopup(ePOPUP.PROCEEDING) is { } popup)
        {
            popups[key] = popup;
        }
    }

    private static void CloseKeyed<TKey>(Dictionary<TKey, PopupCtrl> popups, TKey key)
        where TKey : notnull
    {
        if (popups.Remove(key, out var popup) && popup != null)
        {
            popup.DestroyNow();
        }
    }

    private static void RemoveValue<TKey>(Dictionary<TKey, PopupCtrl> popups, PopupCtrl popup)
        where TKey : notnull
    {
        foreach (var (key, value) in popups)
        {
            if (ReferenceEquals(value, popup))
            {
                popups.Remove(key);
                return;
            }
        }
    }
}

using System.Collections;
using System.Text;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Tweens;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The component of every framework popup (message, busy and network popups): fills in the message and
/// the buttons, puts a darkened background behind the popup, keeps its close action on the back-button
/// stack, acts on its buttons and destroys the popup when it closes.
/// </summary>
public partial class PopupCtrl : Behaviour
{
    /// <summary>Name of the darkened background object.</summary>
    public const string BackgroundName = "PopupBackground";

    /// <summary>Name of the scene object the background is placed under.</summary>
    public const string BackgroundParentName = "Canvas";

    public const float BackgroundFadeIn = 0.4f;
    public const float BackgroundFadeOut = 0.2f;

    /// <summary>Characters per line of an error text.</summary>
    public const int ErrorLineLength = 20;

    /// <summary>Lines of an error text shown at most.</summary>
    public const int ErrorMaxLines = 8;

    /// <summary>The string shown by both network popups.</summary>
    public const int NetworkMessageId = 10217;

    /// <summary>Whether the popup gets a darkened background.</summary>
    public bool m_bUseBackground;

    public Color backgroundColor = new(0.039215688f, 0.039215688f, 0.039215688f, 0.6f);

    public eCOMMON_POPUP m_eCOMMON_TYPE = eCOMMON_POPUP.COMMON;

    public Text? m_textTitle;

    public Text? m_textMain;

    public Button? m_btnConfirm;

    public Button? m_btnCancel;

    public ePOPUP m_ePopupType = ePOPUP.COMMON;

    /// <summary>The background object while the popup is open.</summary>
    public GameObject? m_background;

    /// <summary>The failed server action an item-action network popup sends again.</summary>
    public UserItemAction? m_retryAction;

    /// <summary>Cleared when the player confirms an awaited network popup.</summary>
    public bool m_waitAsync = true;

    /// <summary>Where the buttons send what they ask of the application and the platforms.</summary>
    public static IPopupPlatform platform = new LocalPopupPlatform();

    [ResetsStatics(nameof(platform))]
    internal static void ResetStatics() => platform = new LocalPopupPlatform();

    private TaskCompletionSource? waitClose;
    private Coroutine? destroyRoutine;
    private Action? closeAction;

    // Cancel is offered by the network popups and the account popups only.
    [StaticCache("fixed popup kinds")]
    private static readonly HashSet<eCOMMON_POPUP> TypesWithCancel =
    [
        eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC,
        eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION,
        eCOMMON_POPUP.LOGIN_WITH_NEW_FACEBOOK_ACCOUNT,
        eCOMMON_POPUP.LINK_FACEBOOK_ACCOUNT,
        eCOMMON_POPUP.FACEBOOK_ACCOUNT_ALREADY_CONNECTED,
        eCOMMON_POPUP.APPLE_ACCOUNT_ALREADY_CONNECTED,
        eCOMMON_POPUP.LINK_APPLE_ACCOUNT,
        eCOMMON_POPUP.LOGIN_WITH_NEW_GOOGLEPLAY_ACCOUNT,
        eCOMMON_POPUP.LINK_GOOGLEPLAY_ACCOUNT,
        eCOMMON_POPUP.GOOGLEPLAY_ACCOUNT_ALREADY_CONNECTED,
    ];

    /// <summary>True once <see cref="Close"/> has run or the popup is being destroyed.</summary>
    public bool isClosing { get; private set; }

    private Action CloseAction => closeAction ??= OnClosePopupByBackButton;

    protected override void Awake() => JxEventListener.AddListener(GameEvents.ON_CLICK_NETWORK_CONNECTION_OK, this);

    protected override void OnDestroy()
    {
        JxEventListener.RemoveListener(this);
        Release();
    }

    /// <summary>Opens a busy popup, or a popup of the given kind without a message.</summary>
    public void Open(ePOPUP kind)
    {
        m_ePopupType = kind;
        AddBackground();
        if (kind != ePOPUP.PROCEEDING)
        {
            KvSceneManager.Static?.RegisterClose(CloseAction);
        }
    }

    /// <summary>Opens a message or network popup of a type; every type but COMMON shows its own message.</summary>
    public void Open(eCOMMON_POPUP type, string message)
    {
        m_eCOMMON_TYPE = type;
        if (type != eCOMMON_POPUP.COMMON)
        {
            message = GetString(type is eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC or eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION
                ? NetworkMessageId
                : (int)type);
        }

        if (m_textMain != null)
        {
            if (m_textMain.GetComponent<KvUITextFromTable>() is { } localized)
            {
                localized.SetString(message ?? "");
            }
            else
            {
                m_textMain.text = message ?? "";
            }
        }

        SetButtons();
        AddBackground();
        KvSceneManager.Static?.RegisterClose(CloseAction);
    }

    /// <summary>Opens a network popup that offers to send a failed server action again.</summary>
    public void Open(UserItemAction action)
    {
        m_retryAction = action;
        Open(eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION, "");
    }

    /// <summary>Plays the disappearing animation, fades the background out and destroys the popup after the animation.</summary>
    public void Close()
    {
        CloseByBackButton();
        if (m_ePopupType != ePOPUP.PROCEEDING)
        {
            KvSceneManager.Static?.UnregisterClose(CloseAction);
        }
    }

    /// <summary>The same as <see cref="Close"/> but leaves the close action on the stack.</summary>
    public void CloseByBackButton()
    {
        isClosing = true;
        PopupMgr.Static?.Forget(this);
        var animator = GetComponent<Animator>();
        if (animator != null && animator.GetCurrentAnimatorStateInfo(0).IsName("Appear"))
        {
            animator.Play("DisAppear");
        }

        if (m_background != null)
        {
            Tween.FadeTo(m_background, Tween.Hash("alpha", 0f, "time", BackgroundFadeOut));

            // The answered popup lets touches through at once, even while paused play holds its destruction back.
            if (m_background.GetComponent<Image>() is { } shade)
            {
                shade.raycastTarget = false;
            }
        }

        if (destroyRoutine is not null)
        {
            StopCoroutine(destroyRoutine);
        }

        destroyRoutine = StartCoroutine(DestroyRoutine());
    }

    /// <summary>Destroys the popup and its background at once, without the animation.</summary>
    public void DestroyNow()
    {
        StopAllCoroutines();
        Release();
        Destroy(gameObject);
    }

    /// <summary>Completes after the popup was confirmed and closed; the caller then retries its request.</summary>
    public Task WaitClose()
    {
        if (waitClose is null)
        {
            waitClose = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            StartCoroutine(WaitCloseRoutine());
        }

        return waitClose.Task;
    }

    public void OnClick_CONFIRM()
    {
        switch (m_eCOMMON_TYPE)
        {
            case eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC:
            case eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION:
                // Every network popup answers the confirmation, this one included.
                JxEventListener.Broadcast(GameEvents.ON_CLICK_NETWORK_CONNECTION_OK);
                return;
            case eCOMMON_POPUP.LOGIN_WITH_NEW_FACEBOOK_ACCOUNT:
                ClearGuestId();
                BackToTitle("4");
                return;
            case eCOMMON_POPUP.LINK_FACEBOOK_ACCOUNT:
                platform.FacebookLogin();
                platform.SetFacebookLinkInProgress();
                break;
            case eCOMMON_POPUP.FACEBOOK_ACCOUNT_ALREADY_CONNECTED:
                ClearGuestId();
                platform.GooglePlayLogout();
                BackToTitle("4");
                return;
            case eCOMMON_POPUP.APPLE_ACCOUNT_ALREADY_CONNECTED:
                ClearGuestId();
                platform.FacebookLogout();
                BackToTitle("6");
                return;
            case eCOMMON_POPUP.LINK_APPLE_ACCOUNT:
                platform.AppleLinkSignIn();
                break;
            case eCOMMON_POPUP.DUPLICATE_LOGIN:
                platform.Quit();
                break;
            case eCOMMON_POPUP.LOGIN_WITH_NEW_GOOGLEPLAY_ACCOUNT:
            case eCOMMON_POPUP.GOOGLEPLAY_ACCOUNT_ALREADY_CONNECTED:
                ClearGuestId();
                BackToTitle("7");
                return;
            case eCOMMON_POPUP.LINK_GOOGLEPLAY_ACCOUNT:
                platform.GooglePlayLogin();
                break;
        }

        Close();
    }

    public void OnClick_CANCEL()
    {
        switch (m_eCOMMON_TYPE)
        {
            case eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC:
            case eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION:
                platform.Quit();
                return;
            case eCOMMON_POPUP.LINK_FACEBOOK_ACCOUNT:
            case eCOMMON_POPUP.FACEBOOK_ACCOUNT_ALREADY_CONNECTED:
                platform.FacebookLogout();
                break;
            case eCOMMON_POPUP.LOGIN_WITH_NEW_GOOGLEPLAY_ACCOUNT:
            case eCOMMON_POPUP.LINK_GOOGLEPLAY_ACCOUNT:
            case eCOMMON_POPUP.GOOGLEPLAY_ACCOUNT_ALREADY_CONNECTED:
                platform.GooglePlayLogout();
                break;
        }

        Close();
    }

    /// <summary>The network confirmation: releases an awaited network popup, retries an item action; other popups stay.</summary>
    public void ON_CLICK_NETWORK_CONNECTION_OK()
    {
        if (isClosing)
        {
            return;
        }

        switch (m_eCOMMON_TYPE)
        {
            case eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC:
                m_waitAsync = false;
                break;
            case eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION:
                if (m_retryAction is null)
                {
                    Debug.LogWarning($"{name}: item-action network popup without an action to send again");
                }
                else
                {
                    platform.RequestServerConfirm(m_retryAction);
                }

                Close();
                break;
        }
    }

    /// <summary>The message of an error popup: the title, then the error's text in lines of 20 characters, at most 8.</summary>
    public static string ErrorMessage(string? title, string? error)
    {
        error ??= "";
        var sb = new StringBuilder(title ?? "").Append('\n');
        if (error.Length < ErrorLineLength)
        {
            return sb.Append(error).ToString();
        }

        var lines = (error.Length + ErrorLineLength - 1) / ErrorLineLength;
        var shown = Math.Min(lines, ErrorMaxLines);
        for (var i = 0; i < shown; i++)
        {
            var start = i * ErrorLineLength;
            var line = error.AsSpan(start, Math.Min(ErrorLineLength, error.Length - start));
            if (i == shown - 1 && lines > ErrorMaxLines)
            {
                sb.Append(line[..(ErrorLineLength - 1)]).Append('…');
            }
            else
            {
                sb.Append(line);
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }

    // The back key reaches the popup here; the duplicate-login message can only be confirmed, and an
    // unanswered item action is sent again as its OK does, never dropped.
    private void OnClosePopupByBackButton()
    {
        switch (m_eCOMMON_TYPE)
        {
            case eCOMMON_POPUP.DUPLICATE_LOGIN:
                return;
            case eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION:
                OnClick_CONFIRM();
                return;
            default:
                Close();
                return;
        }
    }

    private IEnumerator DestroyRoutine()
    {
        var animator = GetComponent<Animator>();
        if (animator != null && animator.isActiveAndEnabled)
        {
            yield return new WaitForSeconds(animator.GetCurrentAnimatorStateInfo(0).length);
        }

        Release();
        Destroy(gameObject);
    }

    private IEnumerator WaitCloseRoutine()
    {
        while (m_waitAsync)
        {
            yield return null;
        }

        Close();
        waitClose?.TrySetResult();
    }

    private void SetButtons()
    {
        var cancel = TypesWithCancel.Contains(m_eCOMMON_TYPE);
        if (m_btnConfirm != null)
        {
            m_btnConfirm.gameObject.SetActive(true);
        }

        if (m_btnCancel != null)
        {
            m_btnCancel.gameObject.SetActive(cancel);
        }

        PlaceButtons(cancel);
    }

    // A lone confirm button sits in the middle; with cancel beside it, the pair is centred.
    private void PlaceButtons(bool cancel)
    {
        if (m_btnConfirm == null || m_btnConfirm.GetComponent<RectTransform>() is not { } confirm)
        {
            return;
        }

        var x = cancel && m_btnCancel?.GetComponent<RectTransform>() is { } other ? -MathF.Abs(other.anchoredPosition.X) : 0f;
        confirm.anchoredPosition = new System.Numerics.Vector2(x, confirm.anchoredPosition.Y);
    }

    private void AddBackground()
    {
        if (!m_bUseBackground || m_background != null)
        {
            return;
        }

        var parent = BackgroundParent();
        var rt = UIBuilder.CreateRect(parent, BackgroundName, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero);
        rt.transform.localScale = System.Numerics.Vector3.One;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = new Sprite(BackgroundName, backgroundColor);
        image.color = new Color(1f, 1f, 1f, 0f);
        if (parent == transform.parent)
        {
            rt.transform.SetSiblingIndex(transform.GetSiblingIndex());
        }

        m_background = rt.gameObject;
        Tween.FadeTo(m_background, Tween.Hash("alpha", 1f, "time", BackgroundFadeIn));
    }

    // The popup canvas's own object is the one named "Canvas"; a popup placed elsewhere finds it by name.
    private Transform BackgroundParent()
    {
        if (transform.parent is { } own && own.name == BackgroundParentName)
        {
            return own;
        }

        return GameObject.Find(BackgroundParentName)?.transform ?? transform.parent ?? transform;
    }

    // Whatever ends the popup takes its background and its busy-popup entry with it, and never leaves a waiter hanging.
    private void Release()
    {
        isClosing = true;
        if (m_background != null)
        {
            Destroy(m_background);
        }

        m_background = null;
        PopupMgr.Static?.Forget(this);
        if (m_ePopupType != ePOPUP.PROCEEDING)
        {
            KvSceneManager.Static?.UnregisterClose(CloseAction);
        }

        waitClose?.TrySetResult();
    }

    /// <summary>The text of a string id in the selected language; the id itself when the text table has none.</summary>
    public static string GetString(int id) =>
        KvData.Static?.GetString(id) is { Length: > 0 } text ? text : id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void ClearGuestId() => KvNetManager.ClearGuestId();

    private void BackToTitle(string platformType)
    {
        platform.SetLastLoginPlatform(platformType);
        JxEventListener.Broadcast(GameEvents.EVENT_GO_BACK_TO_TITLE);
        SceneManager.LoadScene("S1_LOAD");

        // The popup canvas outlives the scene load; the question is answered, so the popup goes too.
        Close();
    }
}

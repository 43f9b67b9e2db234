using Engine;
using Engine.Services;

namespace Game;

/// <summary>
/// Push messages: keeps the device's registration token for the sign-in and shows an arriving
/// notification's text as a notice at the top. The token is never written to a log.
/// </summary>
public sealed class FirebaseMessagingMgr : Behaviour
{
    public static FirebaseMessagingMgr? Static;

    private PushStandIn? push;
    private Action<Action> post = a => a();
    private bool subscribed;

    /// <summary>How the messaging start-up check answered.</summary>
    public enum DependencyStatus
    {
        Unavailable,
        Available,
    }

    /// <summary>The last registration token received; empty until one arrives.</summary>
    public string firebaseMessageToken { get; private set; } = "";

    public DependencyStatus dependencyStatus { get; private set; } = DependencyStatus.Unavailable;

    /// <summary>The token the sign-in sends: empty without a push service or before the first token.</summary>
    public static string CurrentToken() => Static != null ? Static.firebaseMessageToken : "";

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    protected override void Awake() => Static = this;

    protected override void Start()
    {
        push = PlatformServices.Current?.Push;
        post = EngineHost.Current.MainThread.Enqueue;
        if (push is null)
        {
            Debug.LogError("Could not resolve all Firebase dependencies: " + DependencyStatus.Unavailable);
            return;
        }

        push.CheckDependencies(ok => post(() => OnDependencies(ok)));
    }

    protected override void OnDestroy()
    {
        if (push is not null && subscribed)
        {
            push.TokenReceived -= OnTokenReceived;
            push.MessageReceived -= OnMessageReceived;
            subscribed = false;
        }

        if (Static == this)
        {
            Static = null;
        }
    }

    private void OnDependencies(bool available)
    {
        dependencyStatus = available ? DependencyStatus.Available : DependencyStatus.Unavailable;
        if (!available || push is null || this == null)
        {
            Debug.LogError("Could not resolve all Firebase dependencies: " + dependencyStatus);
            return;
        }

        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
        subscribed = true;
        Debug.Log("Firebase Messaging Initialized");
        push.RequestPermission(granted => post(() => Debug.Log("RequestPermissionAsync" + (granted ? " completed" : " canceled."))));
    }

    // The service may call from a thread of its own: game state changes on the main thread.
    private void OnTokenReceived(string token) => post(() => firebaseMessageToken = token ?? "");

    private void OnMessageReceived(PushMessage message) => post(() =>
    {
        var text = !string.IsNullOrEmpty(message.Body) ? message.Body : message.Title;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_MSG_LIST, eNOTI_POSITION.TOP, new List<string> { text });
    });
}

using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The online manager: signs the player in at every start (board check, stage records, the platform
/// used last, the game server, the player's data) and gates the play scene on the outcome.
/// </summary>
public partial class KvNetManager : JxState<KvNetManager.State>, ISignInWatch
{
    public const float TIMEOUT = 60f;

    public const string LastLoginPlatformKey = "LAST_LOGIN_PLATFORM_TYPE";

    /// <summary>The guest identity, kept in the encrypted preferences.</summary>
    public const string GuestIdKey = "IOS_GUID_NEWGUID";

    public static KvNetManager? Static;

    /// <summary>The credential of the server client's test login.</summary>
    public string userId = "";

    public ePLATFORM_TYPE defaultAndroidLogin = ePLATFORM_TYPE.GUEST;

    public GameObject? m_objPopupMsg;
    public GameObject? m_objButtonOk;
    public GameObject? m_objButtonOkCancel;
    public KvUITextFromTable? m_textMsg;

    /// <summary>The message popup's title: the sign-in's, and the log-out's while the log-out question shows.</summary>
    public Text? m_textTitle;

    public KvServer? m_server;

    /// <summary>Where the sign-in's own lines go: the detail of a failure, never the credential.</summary>
    public Action<string> logLine = static line => LogMgr.Instance.Log(line);

    /// <summary>The outbox the sign-in sends from; the data folder's unless a test keeps it elsewhere.</summary>
    public ConfirmOutbox heldBack = ConfirmOutbox.Current;

    public bool m_bCurrentFacebookRegistIng;
    public string m_registPlatformType = "";
    public string m_registToken = "";

    public enum State
    {
        START,
        GUEST_CONNECT_TRY,
        GPGS_CONNECT_TRY,
        APPLE_CONNECT_TRY,
        FACEBOOK_CONNECT_TRY,
        SERVER_CONNECT_TRY,
        SERVER_DATA_EXIST_CHECK,
        CLOUD_DATA_GET,
        CLOUD_VS_LOCAL_DATA_COMPARE,
        USER_DATA_SYNC_TRY,
        FINISH,
        CONNECT_FAIL,
        USERAUTH_FAIL,
        CLOUD_FAIL,
        GUEST_FAIL,
        GPGS_FAIL,
        APPLE_FAIL,
        FACEBOOK_FAIL,
    }

    public bool m_connectedGoogle { get; internal set; }

    public bool m_connectedFacebook { get; internal set; }

    public bool m_connectedApple { get; internal set; }

    public string m_currentLoginPlatformType { get; private set; } = "";

    public string m_currentLoginToken { get; private set; } = "";

    public string m_currentLoginUserName { get; private set; } = "";

    bool ISignInWatch.isLogined => m_State == State.FINISH;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    protected override void Awake()
    {
        Static = this;
        SignInWatch.Current = this;
        DontDestroyOnLoad(gameObject);
        JxEventListener.AddListener(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT, this);
        JxEventListener.AddListener(GameEvents.EVENT_GO_BACK_TO_TITLE, this);
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, this);
    }

    protected override void Start()
    {
        HideMessage();
        m_server = GetComponent<KvServer>();
        InitState(State.START);
    }

    protected override void OnDestroy()
    {
        JxEventListener.RemoveListener(this);
        if (ReferenceEquals(Static, this))
        {
            Static = null;
        }

        if (ReferenceEquals(SignInWatch.Current, this))
        {
            SignInWatch.Current = null;
        }
    }

    public void EVENT_NET_MANAGER_CHANGE_STATE(State eState) => SetNextState(eState);

    public void EVENT_NET_MANAGER_CHANGE_STATE_AND_NEXT(State eState)
    {
        SetNextState(eState);
        if (HasRoutine(eState))
        {
            NextState();
        }
    }

    public void EVENT_GO_BACK_TO_TITLE() => Destroy(gameObject);

    public void SetCurrentLoginInfo(string pflatformType, string token, string userName)
    {
        m_currentLoginPlatformType = pflatformType ?? "";
        m_currentLoginToken = token ?? "";
        m_currentLoginUserName = userName ?? "";
    }

    public string GetStringLastLoginPlatformType() =>
        PlayerPrefs.GetString(LastLoginPlatformKey, ((int)defaultAndroidLogin).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetStringLastLoginPlatformType(string pflatformType) => PlayerPrefs.SetString(LastLoginPlatformKey, pflatformType);

    public void FacebookLoginFailOtherPlatformStartLogin()
    {
        if (GetStringLastLoginPlatformType() == "4")
        {
            SetStringLastLoginPlatformType("7");
        }
    }

    public void SetFacebookLoginFail()
    {
        if (m_State == State.FACEBOOK_CONNECT_TRY)
        {
            SetNextState(State.FACEBOOK_FAIL);
            return;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_MSG_LIST, 1, new List<string> { KvData.Static?.GetString(10241) ?? "" });
    }

    public bool isLogined() => m_server is { } kv && kv.isLogined();

    public UserAuth? GetUserAuth() => m_server?.userAuth;

    public string GetAccountId() => GetUserAuth()?.account?.account_id ?? "";

    public uint GetAccountIdx() => GetUserAuth()?.account?.account_idx ?? 0;

    public int GetUserPortrait() => m_server?.userPlayer?.portrait ?? 0;

    public void PlatformConnectInfo() => StartCoroutine(nameof(CoPlatformConnectInfo));

    /// <summary>
    /// The guest identity: read from the encrypted preferences, a plain one from before moved there once;
    /// when the preferences lost it, the copy in its own file brings it back.
    /// </summary>
    public static string ReadGuestId()
    {
        var id = EncryptedPlayerPrefs.GetString(GuestIdKey, "");
        var plain = PlayerPrefs.GetString(GuestIdKey, "");
        if (plain.Length > 0)
        {
            if (id.Length == 0)
            {
                id = plain;
                EncryptedPlayerPrefs.SetString(GuestIdKey, id);
            }

            PlayerPrefs.DeleteKey(GuestIdKey);
        }

        var kept = GuestIdFile.Read();
        if (id.Length == 0 && kept.Length > 0)
        {
            id = kept;
            EncryptedPlayerPrefs.SetString(GuestIdKey, id);
            Debug.LogWarning($"KvNetManager: the guest id came back from {GuestIdFile.FileName}; the same guest account signs in");
        }
        else if (id.Length > 0 && kept != id)
        {
            GuestIdFile.Write(id);
        }

        return id;
    }

    /// <summary>A new guest identity, kept in the preferences and in its own file.</summary>
    public static string NewGuestId()
    {
        if (EncryptedPlayerPrefs.WasLost || GuestIdFile.WasLost)
        {
            Debug.LogError("KvNetManager: the guest account on this device could not be recovered: its saved id was damaged and no good copy was left; a new guest account is made");
        }

        var guest = Guid.NewGuid().ToString("D");
        EncryptedPlayerPrefs.SetString(GuestIdKey, guest);
        GuestIdFile.Write(guest);
        return guest;
    }

    /// <summary>Forgets the guest identity (an account switch), wherever it is kept.</summary>
    public static void ClearGuestId()
    {
        EncryptedPlayerPrefs.SetString(GuestIdKey, "");
        PlayerPrefs.DeleteKey(GuestIdKey);
        GuestIdFile.Delete();
    }

    private static bool HasRoutine(State s) => s is >= State.START and <= State.CLOUD_DATA_GET or State.USER_DATA_SYNC_TRY;

    private void Log(string line) => logLine(m_server is { } kv ? kv.Redact(line) : line);
}

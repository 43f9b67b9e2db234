using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// Opens and closes the mission and mail window and its all-clear popup with their back-key close actions,
/// keeps the lobby's mission, mail and combined marks, and asks for the all-clear advert's reward.
/// </summary>
public class MissionMailHandlers : Behaviour
{
    public const string NewMarkMissionKey = "ACTIVATE_NEWMARK_DAILY_MISSION";
    public const string NewMarkMailKey = "ACTIVATE_NEWMARK_MAIL";

    public GameObject? canvasDailyMission;
    public GameObject? canvasDailyMissionCompletePopup;
    public DailyMissionMgr? missions;
    public MailMgr? mail;

    // Lobby marks; a missing one is skipped, its preference still written.
    public GameObject? m_objNewMark_Mission;
    public GameObject? m_objNewMark_Mail;
    public GameObject? m_objNewMark;

    /// <summary>Where the advert's reward goes for the server's confirmation.</summary>
    public IServerConfirm serverConfirm = ServerConfirmHelper.Confirm;

    private bool initialized;

    /// <summary>Registers the managers, asks for their state and restores the lobby marks the last session left on; once.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        JxEventListener.AddListener(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION, this);
        JxEventListener.AddListener(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_MAIL, this);
        missions?.Initialize();
        mail?.Initialize();
        if (PlayerPrefs.GetInt(NewMarkMissionKey, 0) == 1)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION, true);
        }

        m_objNewMark_Mail?.SetActive(PlayerPrefs.GetInt(NewMarkMailKey, 0) == 1);
        EVENT_UI_ACTIVATE_NEWMARK_MISSION_MAIL();
    }

    // The play scene starts once signed in, so the first requests have an account to go to.
    protected override void Start() => Initialize();

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public bool IsWindowOpen => canvasDailyMission is { activeSelf: true };

    public void ON_CLICK_DAILY_MISSION() => Show(canvasDailyMission, ON_CLICK_DAILY_MISSION_CLOSE);

    public void ON_CLICK_DAILY_MISSION_CLOSE() => Hide(canvasDailyMission, ON_CLICK_DAILY_MISSION_CLOSE);

    public void ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_OPEN() => Show(canvasDailyMissionCompletePopup, ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_CLOSE);

    public void ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_CLOSE() => Hide(canvasDailyMissionCompletePopup, ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_CLOSE);

    // A shown window holds exactly one close action of its own on the back-key stack.
    private static void Show(GameObject? window, Action close)
    {
        if (window is null || window.activeSelf)
        {
            return;
        }

        window.SetActive(true);
        KvSceneManager.Static?.RegisterClose(close);
    }

    private static void Hide(GameObject? window, Action close)
    {
        KvSceneManager.Static?.UnregisterClose(close);
        window?.SetActive(false);
    }

    /// <summary>The all-clear popup's advert was watched: the popup marks it and its second grant goes for confirmation.</summary>
    public void RequestConfirm_DailyMissionCompleteAdReward()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_AD_WATCHED);
        List<UserItem> items = MissionRewards.AdRewardItem() is { } item ? [item] : [];
        serverConfirm.RequestServerConfirm(ItemActionType.DAILY_MISSION_REWARD_AD, items);
    }

    public void EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION(bool on)
    {
        PlayerPrefs.SetInt(NewMarkMissionKey, on ? 1 : 0);
        m_objNewMark_Mission?.SetActive(on);
        EVENT_UI_ACTIVATE_NEWMARK_MISSION_MAIL();
    }

    public void EVENT_UI_ACTIVATE_NEWMARK_MAIL(bool on)
    {
        PlayerPrefs.SetInt(NewMarkMailKey, on ? 1 : 0);
        m_objNewMark_Mail?.SetActive(on);
        EVENT_UI_ACTIVATE_NEWMARK_MISSION_MAIL();
    }

    public void EVENT_UI_ACTIVATE_NEWMARK_MISSION_MAIL() =>
        m_objNewMark?.SetActive(PlayerPrefs.GetInt(NewMarkMissionKey, 0) == 1 || PlayerPrefs.GetInt(NewMarkMailKey, 0) == 1);

    /// <summary>The first mission's go button: the management panel, when the game master has one.</summary>
    public void OpenManagement() => SendToGameMaster("ON_CLICK_KNIGHT_MANAGE", false);

    /// <summary>The other go buttons: a new normal run, when the game master can start one.</summary>
    public void StartNewGame() => SendToGameMaster("ON_CLICK_NEWGAME", null);

    /// <summary>The popup's share button: the game master's share sheet, when it has one.</summary>
    public void Share() => SendToGameMaster("ON_CLICK_SHARE", null);

    private static void SendToGameMaster(string handler, object? argument)
    {
        if (KvGameMaster.Static is { } gm)
        {
            MethodByName.Send(gm.gameObject, handler, argument);
        }
    }
}

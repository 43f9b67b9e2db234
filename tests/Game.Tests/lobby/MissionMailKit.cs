/*
 * Gives the mission and mail tests a lobby that works without a server. `MissionMailKit` builds
 * the host, the window and the game objects it needs, and replaces outgoing requests with counters
 * and lists. Incoming answers are played with `Status` and `List`, which broadcast the events a
 * server reply would cause. `HeldConfirm` keeps a confirmation open until the test answers it, and
 * `LobbyProbe` records the marks, toasts and payouts that result.
 */
using System.Collections;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game.Tests.Lobby;

/// <summary>A confirmation whose answer the test gives: each request's routine runs until the test releases it.</summary>
internal sealed class HeldConfirm : IServerConfirm
{
    public List<UserItemAction> Sent { get; } = [];

    /// <summary>
    /// Counts the answered requests, which also makes it the index in `Sent` of the oldest one
    /// still open.
    /// </summary>
    public int Released { get; private set; }

    public void RequestServerConfirm(ItemActionType actionType, List<UserItem> listItem)
    {
        // An empty list is not recorded, so it takes no turn among the requests to be answered.
        if (listItem.Count > 0)
        {
            Sent.Add(new UserItemAction { action = actionType, items = listItem });
        }
    }

    public IEnumerator CoRequestServerConfirm(ItemActionType actionType, List<UserItem> listItem)
    {
        RequestServerConfirm(actionType, listItem);
        // The request's place in line. With two open, the first waits for `Released` to reach 1
        // and the second for 2, so one answer frees only the older. An empty list adds no place
        // and waits just for those already sent.
        var mine = Sent.Count;
        while (Released < mine)
        {
            yield return null;
        }
    }

    /// <summary>Answers the oldest open request as the server would, then lets its routine end.</summary>
    public void Approve()
    {
        // Needs an open request; with none, the index is past the end and this throws.
        var action = Sent[Released];
        // Goes out before the count rises, so its handlers run while the request still counts as
        // open.
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, action.action, action.items);
        Released++;
    }

    /// <summary>
    /// Ends the oldest routine without any event. Call it only with a request open: a surplus call
    /// would let the next request's routine end at once.
    /// </summary>
    public void Refuse() => Released++;
}

/// <summary>Catches what the mission and mail window tell the lobby.</summary>
public sealed class LobbyProbe : Behaviour
{
    public List<bool> MissionMarks { get; } = [];
    public List<bool> MailMarks { get; } = [];
    public List<(int id, eNOTI_POSITION at, object[] args)> Toasts { get; } = [];
    public List<int> Gems { get; } = [];
    public List<int> Gold { get; } = [];

    protected override void Awake()
    {
        // The handlers below bear the names of these events, and only the object is registered, so
        // a new event needs both an entry here and a method of that name.
        foreach (var name in (string[])[GameEvents.EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION, GameEvents.EVENT_UI_ACTIVATE_NEWMARK_MAIL,
                     GameEvents.EVENT_UI_SHOW_NOTI_WITH_ARGS, GameEvents.EVENT_ADD_GEM_BY_MISSION, GameEvents.EVENT_ADD_GOLD])
        {
            JxEventListener.AddListener(name, this);
        }
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION(bool on) => MissionMarks.Add(on);

    public void EVENT_UI_ACTIVATE_NEWMARK_MAIL(bool on) => MailMarks.Add(on);

    public void EVENT_UI_SHOW_NOTI_WITH_ARGS(int id, eNOTI_POSITION at, object[] args) => Toasts.Add((id, at, args));

    public void EVENT_ADD_GEM_BY_MISSION(int gems) => Gems.Add(gems);

    public void EVENT_ADD_GOLD(int gold, bool big, bool plus) => Gold.Add(gold);
}

/// <summary>The window on a lobby canvas with its requests caught, the tables loaded and no server.</summary>
internal sealed class MissionMailKit : IDisposable
{
    public EngineHost Host { get; }
    public MissionMailHandlers Handlers { get; }

    /// <summary>A bare game master (it runs no routine) with the window's handlers on it.</summary>
    public KvGameMaster Master { get; }
    public DailyMissionMgr Missions => Handlers.missions!;
    public MailMgr Mail => Handlers.mail!;
    public HeldConfirm Confirm { get; } = new();
    public LobbyProbe Probe { get; }
    public KvInven Inven { get; }
    public int StatusRequests { get; private set; }
    public int ListRequests { get; private set; }
    public List<(uint mission, uint count)> Progress { get; } = [];
    public List<uint> Rewards { get; } = [];
    public List<ulong> Claims { get; } = [];

    public MissionMailKit()
    {
        // Static state and stored preferences outlive a test, so both are cleared before anything
        // reads them.
        GameStatics.Reset();
        PlayerPrefs.DeleteKey(MailMgr.BiggestIdxKey);
        PlayerPrefs.DeleteKey(KvGameMaster.NewMarkMissionKey);
        PlayerPrefs.DeleteKey(KvGameMaster.NewMarkMailKey);
        // Created before the first game object, which needs a host to live in. Rethrowing makes an
        // exception inside a callback fail the test.
        Host = new EngineHost(new ManualClock(new DateTime(2026, 3, 2, 18, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        // A fixed zone keeps results from depending on the machine's own time zone.
        JxUtil.LocalZone = TimeZoneInfo.Utc;
        new GameObject("SceneManager").AddComponent<KvSceneManager>();
        KvData.Static = new GameObject("Data").AddComponent<KvData>();
        Inven = new GameObject("Inven").AddComponent<KvInven>();
        // Listens before the window is built, so it also catches what the window reports while
        // starting.
        Probe = new GameObject("Probe").AddComponent<LobbyProbe>();
        var canvas = UIBuilder.CreateCanvas("Lobby");
        RewardPopupMgr.Build(canvas.transform);
        Handlers = MissionMailWindow.Build(canvas.transform);
        Master = new GameObject("GameMaster").AddComponent<KvGameMaster>();
        Master.canvasDailyMission = Handlers.canvasDailyMission;
        Master.canvasDailyMissionCompletePopup = Handlers.canvasDailyMissionCompletePopup;
        Master.liveConfirm = Confirm;
        // These replacements must be in place before `Initialize` and the first frame, so that
        // requests made at the start are counted too.
        Missions.requestStatus = () => StatusRequests++;
        Missions.sendProgress = (m, c) => Progress.Add((m, c));
        Missions.requestReward = Rewards.Add;
        Missions.serverConfirm = Confirm;
        Mail.requestList = () => ListRequests++;
        Mail.requestItem = Claims.Add;
        Mail.serverConfirm = Confirm;
        Handlers.Initialize();
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Rounds up and adds one frame, so the time asked for has surely passed: 2.5 seconds become
    /// 151 frames.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f) + 1);

    /// <summary>
    /// Each array needs four entries, one per mission; a shorter one throws. Left out, the goals
    /// are 3, 3, 5 and 1, with no reward taken.
    /// </summary>
    public static UserMission Record(uint[] counts, uint[]? goals = null, uint[]? rewards = null)
    {
        goals ??= [3, 3, 5, 1];
        rewards ??= [0, 0, 0, 0];
        return new UserMission
        {
            mis_cnt1 = counts[0],
            mis_goal1 = goals[0],
            mis_reward1 = rewards[0],
            mis_cnt2 = counts[1],
            mis_goal2 = goals[1],
            mis_reward2 = rewards[1],
            mis_cnt3 = counts[2],
            mis_goal3 = goals[2],
            mis_reward3 = rewards[2],
            mis_cnt4 = counts[3],
            mis_goal4 = goals[3],
            mis_reward4 = rewards[3],
        };
    }

    public void Status(UserMission record) =>
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_STATUS, new ResultMissionResponse { success = true, mission = record });

    public static UserInbox MailOf(ulong idx, ulong seconds = 86400, ItemType type = ItemType.GOLD, int qty = 100) =>
        new() { inbox_idx = idx, item_type = type, item_qty = qty, expired_second = seconds, title_id = 10002 };

    /// <summary>
    /// Called without mails, it is still a successful answer, just an empty one; a failed answer
    /// has to be broadcast by hand.
    /// </summary>
    public void List(params UserInbox[] mails) =>
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_INBOX_LIST, new UserInboxListResponse { success = true, inboxs = [.. mails] });

    public void OpenWindow(bool mailTab = false)
    {
        Master.ON_CLICK_DAILY_MISSION();
        if (mailTab)
        {
            // Setting the toggle stands for the player's tap and triggers the tab change; the
            // frame below lets it take effect.
            Handlers.canvasDailyMission!.GetComponent<MissionMailMgr>()!.m_toggleMail!.isOn = true;
        }

        Step();
    }

    public void Dispose()
    {
        // The host goes first, so whatever it shuts down still finds the statics it uses.
        Host.Dispose();
        GameStatics.Reset();
    }
}

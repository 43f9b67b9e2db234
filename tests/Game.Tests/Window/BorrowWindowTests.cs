using Engine;
using Game.Desktop;
using Game.Tests.GameMaster;
using Game.Tests.Online;
using RwSocket;
using Tests.Shared;
using static Game.Tests.Window.WindowPlay;
using State = Game.KvGameMaster.State;

namespace Game.Tests.Window;

/// <summary>
/// A friend's hero in the real window against our own server: the start of a normal run offers the friend window over
/// the paused battle, the chosen friend flies in the first volley, and the wave clear reports the borrow.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class BorrowWindowTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly ServerGameKit kit;

    public BorrowWindowTests(LocalServerWithoutLookup server)
    {
        kit = new ServerGameKit(server);
    }

    public void Dispose()
    {
        kit.Dispose();
    }

    [SkippableFact]
    public void The_run_start_offers_a_friend_who_flies_with_the_wave_and_the_clear_reports_the_borrow()
    {
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby never came");
        var master = KvGameMaster.Static!;
        var ear = new GameObject("borrow ear").AddComponent<BorrowEar>();
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_SET_SOCIAL_BORROW, ear);
        EngineObject.DontDestroyOnLoad(ear.gameObject);

        OnMain(window, () => master.buttonStart!.Press());
        StepUntil(window, () => master.canvasFriendList is { activeSelf: true } && Rows().Length > 0, "the run's start offered no friend");
        var rows = Rows();
        Assert.All(rows, r => Assert.True(r.buttonSelect!.interactable));
        Assert.Equal(0f, Time.timeScale);
        Settled(window, "borrow-friend-window");

        // The list's order is the server's shuffle; a lent hero leads every volley, a lent knight only one without heroes.
        var row = rows.FirstOrDefault(r => r.m_socialFriend!.item_type == (int)ItemType.SPECIAL);
        Assert.True(row is not null, "no friend lends a hero: " + string.Join(", ", rows.Select(r => $"{r.m_socialFriend!.name} {r.m_socialFriend.item_type}/{r.m_socialFriend.portrait}")));
        var friend = row.m_socialFriend!;
        OnMain(window, row.On_Click_Select);
        Assert.False(master.canvasFriendList!.activeSelf);
        Assert.Equal(friend.account_idx, KvInven.Static!.m_socialFriend!.account_idx);
        Assert.Equal(1f, Time.timeScale);

        // The first volley carries the friend's unit first.
        StepUntil(window, () => master.gameStarted && Turn(master), "the first turn never came");
        var launcher = master.playerScript!;
        WaveOneServerTests.Swipe(master);
        StepUntil(window, () => launcher.listUnitFired.Count > 0, "the first volley never flew");
        Assert.True(launcher.listUnitFired[0].IsBorrowed, "the borrowed hero did not lead the volley");
        Save(window, "borrow-hero-in-volley");

        // The wave clear tells the server; the borrow counter moves on.
        PlayToClear(window, master, WaveOneServerTests.NoBorrow);
        StepUntil(window, () => ear.answers.Count > 0, "the wave clear never reported the borrow");
        Assert.True(ear.answers[0].success);
        Assert.Equal(1, ear.answers[0].borrow!.cur_cnt);
        Assert.Equal(State.BREAK, master.m_State);
    }

    private static FriendSlot[] Rows() =>
        [.. EngineObject.FindObjectsOfType<FriendSlot>().Where(s => s.m_socialFriend is not null && s.buttonSelect is { } b && b.gameObject.activeInHierarchy)];

    private sealed class BorrowEar : Behaviour
    {
        public readonly List<SocialBorrowResponse> answers = [];

        public void EVENT_NET_RECEIVE_SET_SOCIAL_BORROW(SocialBorrowResponse answer) => answers.Add(answer);
    }
}

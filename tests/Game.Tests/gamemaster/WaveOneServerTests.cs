using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Game.Tests.Online;
using RwSocket;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.GameMaster;

/// <summary>The whole road of a first run against our own server: guest sign-in, lobby, start, wave 1 played by touches to its clear, the next wave, and the exit with its report.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class WaveOneServerTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly ServerGameKit kit;
    private readonly EngineHost host;

    public WaveOneServerTests(LocalServerWithoutLookup server)
    {
        kit = new ServerGameKit(server);
        host = new EngineHost { RethrowCallbackExceptions = true };
    }

    public void Dispose()
    {
        host.Dispose();
        kit.Dispose();
    }

    [Fact]
    public void Wave_one_is_played_by_touches_to_its_clear_and_the_reports_are_confirmed()
    {
        var log = new List<string>();
        using var sink = Debug.AddSink((_, line) => { lock (log) { log.Add(line); } });
        GameScenes.Start(host);
        var lobby = host.PumpUntil(() => KvGameMaster.Static is { m_State: State.IDLE } && KvNetManager.Static is { } n && n.GetAccountIdx() > 0, 120);
        Assert.True(lobby, $"the lobby never came: scene {SceneManager.GetActiveScene().name}, sign-in {KvNetManager.Static?.m_State}, master {KvGameMaster.Static?.m_State}, board {GprMgr.Static?.GetServerUrl()}\n" + string.Join("\n", log.Where(l => l.Contains("Kv", StringComparison.Ordinal) || l.Contains("fail", StringComparison.OrdinalIgnoreCase)).TakeLast(30)));
        Assert.True(host.PumpUntil(() => KvInven.Static!.isSeason, 30), "the lobby entry never read the season");
        var master = KvGameMaster.Static!;
        var ear = new GameObject("confirm ear").AddComponent<ConfirmEar>();
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ear);
        EngineObject.DontDestroyOnLoad(ear.gameObject);

        master.buttonStart!.Press();
        Assert.True(host.PumpUntil(() => NoBorrow(master) && master.gameStarted, 60), "the run never reached its battle loop");
        Assert.True(KvApplication.Static!.IsDoneTip(), "the first-shot tip ran before the first turn");

        var turns = 0;
        while (master.m_State != State.BREAK && turns < 60)
        {
            Assert.True(host.PumpUntil(() => DevBattleKit.TurnReady() || master.m_State == State.BREAK, 60), $"turn {turns} never came");
            if (master.m_State == State.BREAK)
            {
                break;
            }

            Swipe(master);
            turns++;
            Assert.True(host.PumpUntil(() => master.playerScript!.GetState() != KvUnitPlayer.State.IDLE || master.m_State != State.ON_GAME, 10), $"turn {turns} fired nothing");
        }

        Assert.Equal(State.BREAK, master.m_State);
        Assert.True(host.PumpUntil(() => master.clearRoot!.activeSelf && ear.actions.Contains(ItemActionType.STAGE_CLEAR), 30), "no confirmed wave clear");
        Assert.Equal("1", master.textClearStageNo!.text);

        master.buttonClearNext!.Press();
        Assert.True(host.PumpUntil(() => NoBorrow(master) && master.m_State == State.ON_GAME && master.currentWave == 2 && DevBattleKit.TurnReady(), 60), "wave 2 never began");
        Assert.Equal(2, KvInven.Static!.waveCurrent);

        // A turn of wave 2 that earns some gold, so the exit's report has something to carry.
        for (var i = 0; i < 8 && master.stageGoldSum == 0; i++)
        {
            Swipe(master);
            Assert.True(host.PumpUntil(() => master.playerScript!.GetState() != KvUnitPlayer.State.IDLE, 10));
            Assert.True(host.PumpUntil(DevBattleKit.TurnReady, 60));
        }

        Assert.True(master.stageGoldSum > 0, "wave 2 earned nothing");

        // The pause menu's exit goes back to the lobby with the run's report confirmed.
        // In wave 2 the management buttons turn usable, which starts the management tutorial of a player at
        // grade 0 (the back key waits for it); this run leaves it as a player past it would.
        KvInven.Static!.tuts = 1;
        JxEventListener.Broadcast(GameEvents.EVENT_TUTORIAL_END);
        KvSceneManager.Static!.OnBackKey();
        var pause = master.pauseRoot!.GetComponent<KvUIPopupPause>()!;
        Assert.True(pause.gameObject.activeSelf);
        pause.ON_CLICK_EXIT();
        Assert.True(host.PumpUntil(() => master.m_State == State.IDLE && ear.actions.Contains(ItemActionType.STAGE_OUT), 20), $"no confirmed exit to the lobby: {master.m_State}, {string.Join(",", ear.actions)}");
        Assert.True(master.startRoot!.activeSelf);
    }

    // A run's start and each wave offer a friend's hero while borrows are left: this player plays without one.
    internal static bool NoBorrow(KvGameMaster master)
    {
        if (master.canvasFriendList is { activeSelf: true })
        {
            master.ON_CLICK_FRIEND_LIST_CLOSE();
        }

        return true;
    }

    // Aims from in front of the launcher toward the nearest block and lets go, as a finger would.
    internal static void Swipe(KvGameMaster master)
    {
        var camera = Camera.main!;
        var from = new Vector3(0f, 0f, 2f);
        var target = master.enemyForce!.arrayEnemy.Cast<KvUnitBlock?>().Where(b => b).OrderByDescending(b => b!.tileZ).FirstOrDefault();
        var towards = target ? target!.transform.position - master.playerScript!.transform.position : new Vector3(0.3f, 0f, 1f);
        towards.Y = 0f;
        var a = camera.WorldToScreenPoint(from);
        var b = camera.WorldToScreenPoint(from + (Vector3.Normalize(towards) * 20f));
        var f = Time.frameCount + 2;
        var c = CultureInfo.InvariantCulture;
        var script = $"units pixels\n{f} drag {a.X.ToString(c)} {a.Y.ToString(c)} {b.X.ToString(c)} {b.Y.ToString(c)} 8\n";
        InputSystem.Of(master.gameObject.Host).Source = ScriptedInputSource.Parse(script);
    }
}

/// <summary>Records the action codes of the confirmed answers.</summary>
internal sealed class ConfirmEar : Behaviour
{
    public readonly List<ItemActionType> actions = [];

    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items) => actions.Add(action);
}

using Engine;
using Game.Tests.GameMaster;
using Game.Tests.Online;
using RwSocket;
using State = Game.KvGameMaster.State;

namespace Game.Tests.Lobby.Tutorial;

/// <summary>The shared road of the tutorial's server checks: a new guest's lobby, the tutorial's gifts, and the panel built.</summary>
public abstract class TutorialServerTest : IDisposable
{
    private readonly ServerGameKit kit;

    protected TutorialServerTest(LocalServerWithoutLookup server)
    {
        kit = new ServerGameKit(server);
        host = new EngineHost { RethrowCallbackExceptions = true };
    }

    protected EngineHost host { get; }

    public void Dispose()
    {
        host.Dispose();
        kit.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Signs a new guest in through the real scenes, asks for the gifts given (0: none) and opens the panel on the WEAPON tab.</summary>
    protected KvGameMaster OpenPanel(int gems, int gold)
    {
        GameScenes.Start(host);
        Assert.True(host.PumpUntil(() => KvGameMaster.Static is { m_State: State.IDLE } && KvNetManager.Static is { } n && n.GetAccountIdx() > 0, 120), "the lobby never came");
        var master = KvGameMaster.Static!;
        var inven = KvInven.Static!;
        foreach (var (kind, qty) in new[] { (ItemType.GEM, gems), (ItemType.GOLD, gold) }.Where(g => g.Item2 > 0))
        {
            OnMain(() => ServerConfirmHelper.RequestServerConfirm(ItemActionType.TUTORIAL, new UserItem(kind, 0, 0, qty, 0, 0, 0)));
        }

        Assert.True(host.PumpUntil(() => inven.haveGem == gems && inven.haveGold == gold), "no gifts");
        OnMain(() => master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON));
        Assert.True(host.PumpUntil(() => master.IsKnightManageOpen && !master.onArrangeKnightItem && master.toggleKnightDisplayCannon!.interactable), "the panel was never built");
        return master;
    }

    /// <summary>As a touch does it: inside a frame, so the requests' answers come back on the main thread.</summary>
    protected void OnMain(Action act)
    {
        host.MainThread.Enqueue(act);
        host.Step(1f / 60f);
    }
}

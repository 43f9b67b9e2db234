using Engine;

namespace Game.Tests;

/// <summary>Base of tests that run game managers: statics reset around a fresh headless host of their own.</summary>
public abstract class GameStaticsTest : IDisposable
{
    protected GameStaticsTest()
    {
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
    }

    protected EngineHost host { get; }

    /// <summary>
    /// The play scene over a fresh scene manager, tables and inventory, its lobby notices off and its confirmation
    /// requests kept in <paramref name="sent"/>, never answered.
    /// </summary>
    protected KvGameMaster BuildPlayScene(List<RwSocket.UserItemAction> sent)
    {
        new GameObject("SceneManager").AddComponent<KvSceneManager>();
        KvData.Static = new GameObject("Data").AddComponent<KvData>();
        new GameObject("Inven").AddComponent<KvInven>();
        var master = PlayScene.Build(AppConfig.Current.With([new("Environment", "Production")])).master;
        master.lobbyNotices = false;
        host.StepFrames(3);
        ServerConfirmMgr.Static!.send = action =>
        {
            sent.Add(action);
            return null;
        };
        master.PreventInput = false;
        return master;
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}

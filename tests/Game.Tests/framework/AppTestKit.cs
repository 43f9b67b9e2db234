using Engine;

namespace Game.Tests.Framework;

/// <summary>A fresh preferences folder and the game's scenes on the test's host, stepped at 60 frames a second.</summary>
internal sealed class AppTestKit : IDisposable
{
    private readonly IDisposable storage;
    private readonly AppConfig config = AppConfig.Current;

    public AppTestKit(EngineHost host, bool registerScenes = true)
    {
        Host = host;

        // The lobby's notices would hold its preparation until a player closed them.
        AppConfig.Current = config.With([new(KvGameMaster.NoticesSetting, "false")]);
        Folder = Path.Combine(Path.GetTempPath(), "rk-app-" + Guid.NewGuid().ToString("N"));
        storage = LocalStorage.Use(new LocalStorage(Folder));
        host.MakeCurrent();

        // No game server here: the offline sign-in stands in for the online manager.
        GameScenes.placeSignIn = GameScenes.PlaceOfflineSignIn;
        if (registerScenes)
        {
            GameScenes.Register(host);
        }
    }

    public EngineHost Host { get; }

    public string Folder { get; }

    public string Scene => SceneSystem.Of(Host).activeScene.name;

    public void Frames(int n) => Host.StepFrames(n, 1f / 60f);

    /// <summary>Steps until the scene is active; the frames it took, or -1 after the limit.</summary>
    public int FramesUntil(string scene, int limit = 600)
    {
        for (var i = 1; i <= limit; i++)
        {
            Host.Step(1f / 60f);
            if (Scene == scene)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Steps until an object of that name other than <paramref name="old"/> is there; the frames it took, or -1.</summary>
    public int FramesUntilNew(string name, GameObject? old, int limit = 600)
    {
        for (var i = 1; i <= limit; i++)
        {
            Host.Step(1f / 60f);
            if (GameObject.Find(name) is { } found && !ReferenceEquals(found, old))
            {
                return i;
            }
        }

        return -1;
    }

    public void Dispose()
    {
        AppConfig.Current = config;
        storage.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

namespace Engine;

/// <summary>
/// The scenes of one host: builders registered by name, the active scene, and the loads waiting to be
/// applied at the end of a frame. Switching destroys every root object that is not persistent, then
/// runs the scene's builder, so a scene loaded again starts fresh.
/// </summary>
public sealed class SceneSystem : IEngineSystem
{
    private readonly EngineHost host;
    private readonly Dictionary<string, (Action<Scene> Build, int LoadFrames)> scenes = new(StringComparer.Ordinal);
    private readonly List<AsyncOperation> backgroundLoads = [];
    private string? requested;
    private int handles;

    private SceneSystem(EngineHost host) => this.host = host;

    /// <summary>Raised after a scene was built and made active.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Scene loads apply after every other system's frame end.</summary>
    public int Order => 10_000;

    /// <summary>The scene built last; invalid before the first load.</summary>
    public Scene activeScene { get; private set; }

    /// <summary>Names of the registered scenes.</summary>
    public IReadOnlyCollection<string> SceneNames => scenes.Keys;

    /// <summary>The host's scene system, added on first use.</summary>
    public static SceneSystem Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<SceneSystem>() ?? host.AddSystem(new SceneSystem(host));
    }

    /// <summary>Registers (or replaces) the builder of a scene; <paramref name="loadFrames"/> is how many frames a background load prepares.</summary>
    public void Register(string name, Action<Scene> build, int loadFrames = 2)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        scenes[name] = (build, Math.Max(1, loadFrames));
    }

    public bool IsRegistered(string name) => scenes.ContainsKey(name);

    /// <summary>Switches to the scene at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!Known(name))
        {
            return;
        }

        requested = name;
    }

    /// <summary>Starts loading the scene in the background; the switch comes at a frame end after this one.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name, host.TimeState.FrameCount, scenes.TryGetValue(name, out var s) ? s.LoadFrames : 1);
        if (!Known(name))
        {
            op.Finish(ok: false);
            return op;
        }

        backgroundLoads.Add(op);
        return op;
    }

    /// <summary>Switches to the scene at once, outside the frame order (boot, tools, tests).</summary>
    public void LoadNow(string name)
    {
        if (Known(name))
        {
            host.RunInMainContext(() => Switch(name));
        }
    }

    void IEngineSystem.OnFrameEnd(EngineHost engineHost)
    {
        if (requested is { } name)
        {
            requested = null;
            Switch(name);
            // One switch a frame: a waiting background load goes on next frame.
            return;
        }

        // Background loads run one after another, in the order they were asked for.
        if (backgroundLoads.Count == 0)
        {
            return;
        }

        var op = backgroundLoads[0];
        if (op.RequestFrame == host.TimeState.FrameCount)
        {
            // Never in the frame of the request: the caller may still hold the activation.
            return;
        }

        op.PrepareOneFrame();
        if (op.IsPrepared && op.allowSceneActivation)
        {
            backgroundLoads.RemoveAt(0);
            op.Finish(Switch(op.sceneName));
        }
    }

    void IEngineSystem.OnShutdown(EngineHost engineHost)
    {
        backgroundLoads.Clear();
        requested = null;
    }

    private bool Known(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (scenes.ContainsKey(name))
        {
            return true;
        }

        Debug.LogError($"scene '{name}' is not registered (known: {string.Join(", ", scenes.Keys)})");
        return false;
    }

    private bool Switch(string name)
    {
        host.DestroySceneObjects();
        var firstNew = host.AllObjects.Count;
        var scene = new Scene(name, ++handles);
        activeScene = scene;
        try
        {
            scenes[name].Build(scene);
        }
        catch (Exception e)
        {
            Debug.LogError($"scene '{name}': its builder failed: {e}");
            host.ReportCallbackException(e);
            return false;
        }
        finally
        {
            var objects = host.AllObjects;
            for (var i = firstNew; i < objects.Count; i++)
            {
                objects[i].sceneName = name;
            }
        }

        sceneLoaded?.Invoke(scene);
        return true;
    }
}

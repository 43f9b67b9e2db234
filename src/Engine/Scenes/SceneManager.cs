namespace Engine;

/// <summary>Scene loading by name on the current host (see <see cref="SceneSystem"/>).</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => SceneSystem.Of(EngineHost.Current);

    /// <summary>Registers the builder of a scene on the current host.</summary>
    public static void Register(string name, Action<Scene> build, int loadFrames = 2) => Scenes.Register(name, build, loadFrames);

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Scenes.LoadScene(name);

    /// <summary>Loads the scene in the background; hold it with <see cref="AsyncOperation.allowSceneActivation"/>.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => Scenes.LoadSceneAsync(name);

    /// <summary>The scene built last.</summary>
    public static Scene GetActiveScene() => Scenes.activeScene;
}

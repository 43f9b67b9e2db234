namespace Engine;

/// <summary>
/// Object templates built in code, by resource path ("Prefab/SCORE_N"). A template is built on first
/// use in each host, kept inactive off the scene (it survives scene loads) and copied with
/// <see cref="EngineObject.Instantiate{T}(T)"/>. Builders get the template's root, already off the
/// scene: parent a child before adding its components (<see cref="AddChild"/>) so that no life-cycle
/// call runs on the template itself.
/// </summary>
public static class Templates
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Action<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly List<string> Order = [];

    /// <summary>Registers (or replaces) the builder of the template at <paramref name="path"/>, "Folder/Name".</summary>
    public static void Register(string path, Action<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var (_, name) = Split(path);
        ArgumentException.ThrowIfNullOrEmpty(name, nameof(path));
        lock (Gate)
        {
            if (!Builders.ContainsKey(path))
            {
                Order.Add(path);
            }

            Builders[path] = build;
        }
    }

    public static bool IsRegistered(string path)
    {
        lock (Gate)
        {
            return Builders.ContainsKey(path);
        }
    }

    /// <summary>The paths of the templates registered in <paramref name="folder"/>, in registration order.</summary>
    public static IReadOnlyList<string> PathsIn(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        lock (Gate)
        {
            return [.. Order.Where(p => p.StartsWith(prefix, StringComparison.Ordinal) && p.IndexOf('/', prefix.Length) < 0)];
        }
    }

    /// <summary>The template of the current host at <paramref name="path"/>, built on first use; null when unknown.</summary>
    public static GameObject? Get(string path) => TemplateSystem.Of(EngineHost.Current).Get(path);

    /// <summary>Creates a child under <paramref name="parent"/> before anything is added to it.</summary>
    public static GameObject AddChild(GameObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new GameObject(parent.Host, name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    internal static Action<GameObject>? BuilderOf(string path)
    {
        lock (Gate)
        {
            return Builders.GetValueOrDefault(path);
        }
    }

    internal static (string Folder, string Name) Split(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.LastIndexOf('/');
        return slash < 0 ? ("", path) : (path[..slash], path[(slash + 1)..]);
    }
}

namespace Engine;

/// <summary>The templates of one host: built on demand under an inactive, persistent holder that no scene load removes.</summary>
public sealed class TemplateSystem : IEngineSystem
{
    /// <summary>Name of the holder object of the templates.</summary>
    public const string HolderName = "[Templates]";

    private readonly EngineHost host;
    private readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);
    private GameObject? holder;

    private TemplateSystem(EngineHost host) => this.host = host;

    /// <summary>The host's template system, added on first use.</summary>
    public static TemplateSystem Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<TemplateSystem>() ?? host.AddSystem(new TemplateSystem(host));
    }

    /// <summary>The template at <paramref name="path"/>, built on first use; null (and one logged line) when none is registered.</summary>
    public GameObject? Get(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (built.TryGetValue(path, out var template) && template)
        {
            return template;
        }

        var build = Templates.BuilderOf(path);
        if (build is null)
        {
            Debug.LogError($"template not found: {path}");
            return null;
        }

        template = new GameObject(host, Templates.Split(path).Name);
        template.transform.SetParent(Holder().transform, false);
        try
        {
            build(template);
        }
        catch (Exception e)
        {
            Debug.LogError($"template {path}: its builder failed: {e}");
            EngineObject.DestroyImmediate(template);
            return null;
        }

        built[path] = template;
        return template;
    }

    /// <summary>Every template registered in <paramref name="folder"/>, in registration order (unbuildable ones left out).</summary>
    public GameObject[] GetAll(string folder)
    {
        var list = new List<GameObject>();
        foreach (var path in Templates.PathsIn(folder))
        {
            if (Get(path) is { } t)
            {
                list.Add(t);
            }
        }

        return [.. list];
    }

    void IEngineSystem.OnShutdown(EngineHost engineHost)
    {
        built.Clear();
        holder = null;
    }

    private GameObject Holder()
    {
        if (holder)
        {
            return holder!;
        }

        holder = new GameObject(host, HolderName) { isPersistent = true };
        holder.SetActive(false);
        return holder;
    }
}

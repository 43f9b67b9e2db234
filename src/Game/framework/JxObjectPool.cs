using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game;

/// <summary>
/// Reusable instances of the "Prefab" templates, keyed by template name. Callers take an inactive instance,
/// place and activate it, and give it back; instances idle too long are released.
/// </summary>
public class JxObjectPool : Behaviour
{
    /// <summary>Name of the persistent object that carries the pool.</summary>
    public const string ObjectName = "20.ObjectPool";

    /// <summary>Resource folder of the templates.</summary>
    public const string PrefabFolder = "Prefab";

    /// <summary>A free instance idle longer than this (real seconds) may be released.</summary>
    public const float IdleReleaseSeconds = 180f;

    /// <summary>Game seconds between two idle-release passes.</summary>
    public const float SweepSeconds = 1f;

    public static JxObjectPool? Static;

    /// <summary>Where the templates come from: every template of a resource folder, in load order.</summary>
    public static Func<string, IEnumerable<GameObject>> TemplateSource { get; set; } = LoadTemplates;

    /// <summary>Diagnostics sink for every take; null (the shipped setting) costs one test per take.</summary>
    public static Action<string>? TakeLog { get; set; }

    [ResetsStatics(nameof(Static), nameof(TemplateSource), nameof(TakeLog))]
    internal static void ResetStatics()
    {
        Static = null;
        TemplateSource = LoadTemplates;
        TakeLog = null;
    }

    public readonly Dictionary<string, GameObject> dicPrefab = [];
    public readonly Dictionary<string, Transform> dicTypeRoot = [];
    public readonly Dictionary<string, List<GameObject>> dicObject = [];
    public readonly Dictionary<string, List<GameObject>> dicObjectActive = [];

    /// <summary>Sprites handed out by name; set on the component, may be missing.</summary>
    public SpriteAtlas? spriteAtlas;

    private static readonly Vector3 FarAway = new(-100000f, -100000f, -100000f);

    /// <summary>The engine's templates of a resource folder, in registration order.</summary>
    public static IEnumerable<GameObject> LoadTemplates(string folder) => Resources.LoadAll<GameObject>(folder);

    protected override void Awake()
    {
        Static = this;
        LoadPrefabs();
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => StartCoroutine(CoroutineIdleRelease());

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    private void LoadPrefabs()
    {
        var loaded = new List<string>();
        foreach (var template in TemplateSource(PrefabFolder))
        {
            if (template is not null && dicPrefab.TryAdd(template.name, template))
            {
                loaded.Add(template.name);
            }
        }

        foreach (var name in loaded)
        {
            Alloc(1, name);
        }

        StartCoroutine(CoroutineWarmUp());
    }

    /// <summary>Forgets the templates and loads the folder again; instances already made stay as they are.</summary>
    public void RefreshPrefab()
    {
        dicPrefab.Clear();
        LoadPrefabs();
    }

    /// <summary>Whether a template of that name was loaded.</summary>
    public bool IsTherePrefab(string name) => dicPrefab.ContainsKey(name);

    /// <summary>Makes <paramref name="count"/> free instances of a template.</summary>
    public void Alloc(int count, string name)
    {
        var free = EnsureLists(name);
        for (var i = 0; i < count; i++)
        {
            var instance = CreateInstance(name);
            if (instance is null)
            {
                return;
            }

            free.Add(instance);
        }
    }

    /// <summary>An inactive instance of the template, listed as taken; null (with an error line) for an unknown name.</summary>
    public GameObject? Take(string name)
    {
        TakeLog?.Invoke(name);
        if (!dicObject.ContainsKey(name))
        {
            Alloc(1, name);
        }

        var free = EnsureLists(name);
        GameObject? instance = null;
        // An instance destroyed from outside (by its scene, say) is dropped rather than handed out.
        while (free.Count > 0 && instance is null)
        {
            var first = free[0];
            free.RemoveAt(0);
            if (first)
            {
                instance = first;
            }
        }

        instance ??= CreateInstance(name);
        if (instance is null)
        {
            return null;
        }

        dicObjectActive[name].Add(instance);
        return instance;
    }

    /// <summary>Gives a taken instance back; anything the pool did not hand out is ignored.</summary>
    public void Return(GameObject? instance)
    {
        if (instance is null)
        {
            return;
        }

        foreach (var (name, taken) in dicObjectActive)
        {
            var at = taken.IndexOf(instance);
            if (at < 0)
            {
                continue;
            }

            Return(instance, name);
            taken.RemoveAt(at);
            return;
        }
    }

    /// <summary>Puts an instance into the free list of a template name.</summary>
    public void Return(GameObject? instance, string name)
    {
        if (!instance)
        {
            return;
        }

        // Only a take or an alloc makes a holder: a name cleared meanwhile keeps its returns where they lie.
        var free = EnsureFreeList(name);
        if (free.Contains(instance!))
        {
            return;
        }

        if (instance!.activeSelf)
        {
            instance.SetActive(false);
        }

        free.Add(instance);
        var marker = instance.GetComponent<JxObjectLastAccessTime>();
        if (marker)
        {
            marker!.lastAccessTime = Time.realtimeSinceStartup;
        }

        if (dicTypeRoot.TryGetValue(name, out var holder) && holder)
        {
            instance.transform.SetParent(holder, false);
        }
    }

    /// <summary>The sprite of that name, or null without an atlas or such a sprite.</summary>
    public Sprite? TakeSprite(string name) => spriteAtlas?.GetSprite(name);

    /// <summary>Deactivates every taken instance of a template; they stay taken.</summary>
    public void ForceDeactivate(string name)
    {
        if (!dicObjectActive.TryGetValue(name, out var taken))
        {
            return;
        }

        foreach (var instance in taken)
        {
            if (instance)
            {
                instance.SetActive(false);
            }
        }
    }

    /// <summary>Destroys every free instance; taken instances, holders and templates stay.</summary>
    public void Clear()
    {
        foreach (var free in dicObject.Values)
        {
            foreach (var instance in free)
            {
                Destroy(instance);
            }

            free.Clear();
        }
    }

    /// <summary>Empties a template's free list and destroys its holder with everything still under it.</summary>
    public void Clear(string name)
    {
        if (dicObject.TryGetValue(name, out var free))
        {
            free.Clear();
        }

        if (dicTypeRoot.Remove(name, out var holder) && holder)
        {
            Destroy(holder.gameObject);
        }
    }

    private List<GameObject> EnsureLists(string name)
    {
        var free = EnsureFreeList(name);

        // A cleared name gets a fresh holder at its next take or alloc.
        if (!dicTypeRoot.TryGetValue(name, out var holder) || !holder)
        {
            var root = new GameObject(name);
            root.transform.SetParent(transform, false);
            dicTypeRoot[name] = root.transform;
        }

        return free;
    }

    private List<GameObject> EnsureFreeList(string name)
    {
        if (!dicObject.TryGetValue(name, out var free))
        {
            Debug.Log("dicObject Add - + " + name);
            free = [];
            dicObject.Add(name, free);
            dicObjectActive.Add(name, []);
        }

        return free;
    }

    private GameObject? CreateInstance(string name)
    {
        if (!dicPrefab.TryGetValue(name, out var template) || !template)
        {
            Debug.LogError("JxObjectPool.Take - " + name);
            return null;
        }

        var instance = Instantiate(template);
        instance.AddComponent<JxObjectLastAccessTime>();
        instance.SetActive(false);
        instance.transform.SetParent(dicTypeRoot[name], true);
        foreach (var renderer in instance.GetComponentsInChildren<Renderer>(true))
        {
            renderer.useLightProbes = false;
        }

        return instance;
    }

    private IEnumerator CoroutineIdleRelease()
    {
        var wait = new WaitForSeconds(SweepSeconds);
        while (true)
        {
            var now = Time.realtimeSinceStartup;
            foreach (var free in dicObject.Values)
            {
                // One destroyed from outside must not count as the instance a name keeps.
                free.RemoveAll(static o => !o);

                // At most one per name per pass, and a name always keeps one free instance.
                for (var i = 0; i < free.Count && free.Count >= 2; i++)
                {
                    var instance = free[i];
                    if (!instance || instance.activeSelf)
                    {
                        continue;
                    }

                    var marker = instance.GetComponent<JxObjectLastAccessTime>();
                    if (marker && now - marker!.lastAccessTime > IdleReleaseSeconds)
                    {
                        free.RemoveAt(i);
                        Destroy(instance);
                        break;
                    }
                }
            }

            yield return wait;
        }
    }

    private IEnumerator CoroutineWarmUp()
    {
        // Crash pieces are shown once, far out of view, so their first real use does not hitch.
        if (dicObject.TryGetValue("crash_piece", out var pieces))
        {
            foreach (var piece in pieces)
            {
                piece.SetActive(true);
                piece.transform.localPosition = FarAway;
            }
        }

        yield return null;
        foreach (var free in dicObject.Values)
        {
            foreach (var instance in free)
            {
                if (instance && instance.activeSelf)
                {
                    instance.SetActive(false);
                }
            }
        }
    }
}

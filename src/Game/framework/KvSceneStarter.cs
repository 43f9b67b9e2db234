using Engine;
using Engine.UI;

namespace Game;

/// <summary>Placed in a scene: creates the global object and the pool object when they are missing, then removes itself.</summary>
public sealed class KvSceneStarter : Behaviour
{
    public const string GlobalName = "01.Global";
    public const string PoolName = "20.ObjectPool";

    public GameObject? prefabGlobal;
    public GameObject? prefabPool;

    /// <summary>Deletes every preference at start; development builds only.</summary>
    public bool clearPlayerPref;

    public Text? textClearPrefabWarning;

    /// <summary>Whether this is a development build (the shipped configuration's environment).</summary>
    public static Func<bool> isDevelopmentBuild = static () => AppConfig.Current.IsDevelopment;

    [ResetsStatics(nameof(isDevelopmentBuild))]
    internal static void ResetStatics() => isDevelopmentBuild = static () => AppConfig.Current.IsDevelopment;

    protected override void Awake()
    {
        if (KvApplication.startFailed)
        {
            // The first root could not start and the game is stopping: a second one would fail the same way.
            Destroy(gameObject);
            return;
        }

        if (KvApplication.Static is null && prefabGlobal)
        {
            Instantiate(prefabGlobal!).name = GlobalName;
        }

        if (JxObjectPool.Static is null && prefabPool)
        {
            Instantiate(prefabPool!).name = PoolName;
        }

        if (clearPlayerPref)
        {
            ClearPreferences();
        }

        Destroy(gameObject);
    }

    private void ClearPreferences()
    {
        if (!isDevelopmentBuild())
        {
            Debug.LogWarning("KvSceneStarter: clearPlayerPref is on outside a development build; preferences kept");
            return;
        }

        if (textClearPrefabWarning)
        {
            textClearPrefabWarning!.gameObject.SetActive(true);
        }

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        GuestIdFile.Delete();
        Debug.LogError("clearPlayerPref is on.. will delete player pref Data..");
    }
}

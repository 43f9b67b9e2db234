using System.Collections;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>The boot scene: shows the logo of the player's language and loads the loading scene, the logo staying at least a second.</summary>
public sealed class KvBack : Behaviour
{
    /// <summary>The title and loading scene.</summary>
    public const string LoadSceneName = "S1_LOAD";

    /// <summary>Seconds of real time the logo shows at least.</summary>
    public const float MinimumLogoSeconds = 1f;

    /// <summary>
    /// What the loading scene needs done before it is built (the desktop's own game server starts beside the
    /// logo); asked once a frame after the logo's second, true when done. Null: nothing to wait for.
    /// </summary>
    public static Func<bool>? readyToLoad;

    [ResetsStatics(nameof(readyToLoad))]
    internal static void ResetStatics() => readyToLoad = null;

    public GameObject? imageLogo;
    public GameObject? imageLogoKor;
    public GameObject? imageLogoJpn;
    public GameObject? imageProgress;

    /// <summary>The logo of a language: Japanese and Korean have their own, every other language the general one.</summary>
    public static GameObject? LogoFor(int language, GameObject? general, GameObject? korean, GameObject? japanese) => language switch
    {
        KvApplication.LanguageJapanese => japanese,
        KvApplication.LanguageKorean => korean,
        _ => general,
    };

    /// <summary>The language number of a device language's English name, for the logo only.</summary>
    public static int LanguageOfDevice(string name) => name switch
    {
        "Japanese" => KvApplication.LanguageJapanese,
        "Korean" => KvApplication.LanguageKorean,
        _ => KvApplication.LanguageEnglish,
    };

    protected override void Start()
    {
        foreach (var logo in new[] { imageLogo, imageLogoKor, imageLogoJpn, imageProgress })
        {
            logo?.SetActive(false);
        }

        var language = PlayerPrefs.HasKey(KvApplication.KeyLanguage)
            ? PlayerPrefs.GetInt(KvApplication.KeyLanguage, -1)
            : LanguageOfDevice(KvApplication.deviceLanguage());
        LogoFor(language, imageLogo, imageLogoKor, imageLogoJpn)?.SetActive(true);
        StartCoroutine(CoroutineBoot());
    }

    private static IEnumerator CoroutineBoot()
    {
        var start = Time.realtimeSinceStartup;
        PlatformServices.Current?.Device.StartActivityIndicator();
        var op = SceneManager.LoadSceneAsync(LoadSceneName);
        op.allowSceneActivation = false;
        while (op.progress < 0.9f)
        {
            yield return null;
        }

        var shown = Time.realtimeSinceStartup - start;
        if (shown < MinimumLogoSeconds)
        {
            yield return new WaitForSecondsRealtime(MinimumLogoSeconds - shown);
        }

        while (readyToLoad is { } ready && !ready())
        {
            yield return null;
        }

        op.allowSceneActivation = true;
        while (!op.isDone)
        {
            yield return null;
        }

        PlatformServices.Current?.Device.StopActivityIndicator();
    }
}

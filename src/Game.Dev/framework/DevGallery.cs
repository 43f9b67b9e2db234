using System.Collections;
using Engine;
using Engine.Graphics;
using Engine.Services;
using Engine.UI;
using JxAd.Api;

namespace Game;

/// <summary>
/// Opens every development screen in turn, each over a freshly loaded lobby, and writes one PNG of each into a
/// folder once it has come to rest; survives the boot and loading scenes.
/// </summary>
public sealed class DevGallery : Behaviour
{
    // Frames a screen may take to open or to come to rest before it is passed over (the fades fit many times over).
    private const int OpenFrames = 1800;
    private const int StillFrames = 180;

    public string folder = "";

    /// <summary>Runs inside the walk at each screen once its picture is written (the window tests' checks); may step frames.</summary>
    public Func<DevScreen, IEnumerator?>? afterShot;

    /// <summary>The screens to walk, in order; every registered screen when null.</summary>
    public IReadOnlyList<DevScreen>? screens;

    /// <summary>Quit the program once the walk has ended (the desktop's --gallery).</summary>
    public bool quitWhenDone;

    /// <summary>The picture files written, in screen order.</summary>
    public readonly List<string> written = [];

    /// <summary>One line for each screen that did not open or come to rest.</summary>
    public readonly List<string> failures = [];

    /// <summary>The walk has ended.</summary>
    public bool done;

    /// <summary>Places the gallery in the current host; it starts once the first lobby is ready.</summary>
    public static DevGallery Place(string folder, bool quitWhenDone = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var go = new GameObject("DevGallery");
        DontDestroyOnLoad(go);
        var gallery = go.AddComponent<DevGallery>();
        gallery.folder = Path.GetFullPath(folder);
        gallery.quitWhenDone = quitWhenDone;
        return gallery;
    }

    /// <summary>The picture file of a screen in the folder.</summary>
    public static string FileOf(string folder, string screen) => Path.Combine(folder, screen + ".png");

    protected override void Start() => StartCoroutine(Walk());

    private IEnumerator Walk()
    {
        Directory.CreateDirectory(folder);
        // The boot and the sign-in run their course first: a reload in the middle of them would start them over.
        while (!DevScreens.IsLobbyReady())
        {
            yield return null;
        }

        var walk = screens ?? DevScreens.All;
        foreach (var screen in walk)
        {
            yield return Shoot(screen);
        }

        done = true;
        Debug.Log($"gallery: {written.Count} of {walk.Count} screens written to {folder}");
        if (quitWhenDone)
        {
            EngineHost.Current.RequestQuit(failures.Count == 0 ? 0 : 1);
        }
    }

    private IEnumerator Shoot(DevScreen screen)
    {
        // Each screen over a fresh lobby, so one screen's popups never show in another's picture.
        DropToasts();
        SceneSystem.Of(EngineHost.Current).LoadScene(KvSceneManager.PlaySceneName);
        yield return null;
        var opener = DevScreenOpener.Place(screen.Name);
        for (var i = 0; i < OpenFrames && !opener.shown && opener.failure is null; i++)
        {
            yield return null;
        }

        if (!opener.shown)
        {
            failures.Add($"screen \"{screen.Name}\" ({screen.Source}) {(opener.failure is { } f ? "failed to open: " + f : "is never shown")}");
            Destroy(opener.gameObject);
            yield break;
        }

        yield return UntilStill();
        var file = FileOf(folder, screen.Name);
        GraphicsSystem.Of(EngineHost.Current).Backend.SaveScreenshot(file);
        // The picture is taken at the end of this frame's drawing.
        yield return null;
        written.Add(file);
        if (afterShot?.Invoke(screen) is { } check)
        {
            yield return check;
        }

        Destroy(opener.gameObject);
        CloseLeftovers();
    }

    // Popups of the persistent layers (sign-in questions, the banner) outlive the lobby's reload: closed as the back
    // key would, so they never show in a later screen's picture.
    private static void CloseLeftovers()
    {
        var scenes = KvSceneManager.Static;
        for (var i = 0; scenes is not null && i < 16 && scenes.PopupCount() > 0; i++)
        {
            var close = scenes.listCloseFunction[^1];
            close();
            scenes.UnregisterClose(close);
        }

        JxAdMgr.Static?.Hide(ADType.BANNER);

        // A stand-in's dialog (the store's confirm, an advert) outlives the scene: back out of it as a player would,
        // or it covers every screen shot after it.
        if (PlatformServices.Current?.Prompt is ServicePromptOverlay overlay)
        {
            foreach (var label in (ReadOnlySpan<string>)["No", "Skip", "Close"])
            {
                if (overlay.IsShowingModal)
                {
                    overlay.PressButton(label);
                }
            }
        }
    }

    // Pop-ins and slides are over once two frames in a row draw the same boxes at the same alpha and no tween that
    // ends still runs on them.
    private static IEnumerator UntilStill()
    {
        var host = EngineHost.Current;
        var ui = UISystem.For(host);
        var last = new List<DrawnGraphic>();
        var now = new List<DrawnGraphic>();
        ui.CollectDrawn(last);
        for (var i = 0; i < StillFrames; i++)
        {
            yield return null;
            now.Clear();
            ui.CollectDrawn(now);
            if (DrawnRest.AtRest(host, last, now))
            {
                yield break;
            }

            (last, now) = (now, last);
        }
    }

    /// <summary>
    /// Toasts live on the persistent root and outlast the lobby's reload: one still queued would pop, on its
    /// real-time timer, in the middle of a later screen.
    /// </summary>
    public static void DropToasts()
    {
        if (FindObjectOfType<UICenterNotiMgr>() is not { } toasts)
        {
            return;
        }

        toasts.StopAllCoroutines();
        toasts.m_que.Clear();
        toasts.m_quePos.Clear();
        toasts.m_bRunning = false;
        var ticker = FindObjectOfType<NotiAlarmMgr>()?.m_scriptAppearCtrl;
        foreach (var shown in (toasts.m_canvas ?? toasts.transform).GetComponentsInChildren<UIAppearCtrl>())
        {
            if (shown != ticker && !toasts.m_arrNotiTemplate.Contains(shown.gameObject))
            {
                Destroy(shown.gameObject);
            }
        }
    }
}

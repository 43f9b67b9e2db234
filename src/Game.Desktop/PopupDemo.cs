using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game.Desktop;

/// <summary>
/// The popups demo: buttons that open a message popup, a busy popup (its request ends after 90 frames) and a
/// network popup whose request retries once the popup is confirmed; Escape is the back key.
/// </summary>
public static class PopupDemo
{
    /// <summary>Design points (top left, y down) of the demo's buttons and of the popups' buttons.</summary>
    public static readonly Vector2 MessageButton = new(360f, 490f);

    public static readonly Vector2 BusyButton = new(360f, 610f);

    public static readonly Vector2 NetworkButton = new(360f, 730f);

    public static readonly Vector2 LoneConfirm = new(360f, 760f);

    public static readonly Vector2 PairedConfirm = new(230f, 760f);

    /// <summary>The demo panel's colour.</summary>
    public static readonly Color PanelColor = new(0.12f, 0.3f, 0.22f);

    /// <summary>
    /// A scripted run: a message closed by its button, another by the back key; a busy popup that
    /// ignores the back key and goes when its request ends; a network popup confirmed, another closed
    /// by the back key.
    /// </summary>
    public const string Script = """
        units design
        30 tap 360 490
        80 tap 360 760
        110 tap 360 490
        160 key Escape
        190 tap 360 610
        230 key Escape
        320 tap 360 730
        370 tap 230 760
        400 tap 360 730
        450 key Escape
        """;

    /// <summary>Builds the demo in the host: the table hub, the scene manager's close stack, the popup manager and the demo screen.</summary>
    public static PopupDemoController Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        var global = new GameObject(host, "01.Global");
        EngineObject.DontDestroyOnLoad(global);
        global.AddComponent<KvData>();
        global.AddComponent<KvSceneManager>();
        global.AddComponent<KvSoundManager>();
        PopupMgr.Create();

        var cam = new GameObject(host, "Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.07f, 0.08f, 0.12f);
        var canvas = UIBuilder.CreateCanvas("DemoCanvas");
        var controller = canvas.gameObject.AddComponent<PopupDemoController>();
        var panel = UIBuilder.CreateImage(canvas.transform, "Panel", Centre, new Vector2(620f, 760f), Vector2.Zero, PanelColor);
        panel.cornerRadius = 28f;
        var title = UIBuilder.CreateText(panel.transform, "Title", Centre, new Vector2(560f, 60f), new Vector2(0f, 300f), "Popups", 48);
        title.color = Color.white;
        Button(panel.transform, controller, "Message", MessageButton, nameof(PopupDemoController.ON_CLICK_MESSAGE));
        Button(panel.transform, controller, "Busy", BusyButton, nameof(PopupDemoController.ON_CLICK_BUSY));
        Button(panel.transform, controller, "Network", NetworkButton, nameof(PopupDemoController.ON_CLICK_NETWORK));
        controller.status = UIBuilder.CreateText(panel.transform, "Status", Centre, new Vector2(560f, 140f), new Vector2(0f, -270f), "", 26);
        controller.status.color = new Color(0.85f, 0.9f, 0.95f);
        return controller;
    }

    private static Vector2 Centre => new(0.5f, 0.5f);

    private static void Button(Transform parent, PopupDemoController controller, string label, Vector2 designPoint, string handler) =>
        KvUiSound.AddTo(UIBuilder.CreateButton(parent, label, Centre, new Vector2(300f, 90f), new Vector2(designPoint.X - 360f, 640f - designPoint.Y), label, new Color(0.25f, 0.45f, 0.75f)))
            .BindClick(controller.gameObject, handler);
}

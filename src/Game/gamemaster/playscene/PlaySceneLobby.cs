/*
 * Builds the lobby canvas in one pass of Build and hands the pieces out through two shared
 * objects: roots go on the scene context, widgets on the game master. Groups of a higher order
 * rely on both: the HUD group at 350 copies textGold and textGem and builds its ship panel under
 * lobbyRoot, and the results group at 360 uses lobbyRoot and lobbyWindows. Texts that change start
 * empty or with a placeholder, and the account and best wave lines get theirs from callbacks in
 * lobbyCounters.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The lobby's group: the start root (title, account line, start button) that fades in on the lobby,
/// the counters' bar that the lobby and the battle share, the version, the
/// grade-upgrade tip and the roots later lobby groups build under.
/// </summary>
[PlaySceneGroup(100)]
public static class PlaySceneLobby
{
    public static readonly Color BarColor = new(0.06f, 0.07f, 0.12f, 0.78f);
    /// <summary>
    /// The HUD group also takes this colour for its captions and commander plate, so a change here
    /// shows in the ship panel and the battle bar too.
    /// </summary>
    public static readonly Color TitleColor = new(0.86f, 0.62f, 0.18f);
    public static readonly Color LineColor = new(0.85f, 0.88f, 0.95f);
    public static readonly Color TipColor = new(0.95f, 0.78f, 0.22f, 0.95f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        var canvas = PlayScene.CreateCanvas(PlayScene.LobbyCanvasName, 20);
        scene.lobbyCanvas = canvas;

        // Anchors from zero to one with no extra size stretch this root over the canvas, so
        // children anchored at Centre are placed from its middle.
        var start = UIBuilder.CreateRect(canvas.transform, "StartRoot", Vector2.Zero, Vector2.One, Vector2.Zero).transform;
        scene.lobbyRoot = start;
        master.startRoot = start.gameObject;
        master.startRootGroup = start.gameObject.AddComponent<CanvasGroup>();

        var title = UIBuilder.CreateImage(start, "Title", Centre, new Vector2(600f, 200f), new Vector2(0f, 330f), TitleColor);
        title.cornerRadius = 28f;
        // The art's logo emblem behind the name, at its own 2:1 shape.
        if (JxObjectPool.SharedAtlas?.GetSprite("logo") is { } logo)
        {
            UIBuilder.CreateImage(title.transform, "Logo", Centre, new Vector2(380f, 190f), Vector2.Zero, Color.white, logo).raycastTarget = false;
        }

        UIBuilder.CreateText(title.transform, "Text", Centre, new Vector2(560f, 110f), Vector2.Zero, KvText.Get(40070), 56).color = GameScenes.Background;

        var account = Line(start, "Account", new Vector2(0f, 190f), 28);
        // The line stays empty until the counter's callback runs; passing the method rather than
        // its result lets a later sign-in show.
        master.lobbyCounters.Add(new LobbyCounter(account, AccountText));
        var best = Line(start, "BestWave", new Vector2(0f, 140f), 28);
        // Without an inventory the best wave reads 1.
        master.lobbyCounters.Add(new LobbyCounter(best, static () => KvText.Format(40093, KvInven.Static?.waveMax ?? 1)));

        master.buttonStart = KvUiSound.AddTo(UIBuilder.CreateButton(start, "Start", Centre, new Vector2(380f, 130f), new Vector2(0f, -60f), KvText.Get(40071), KvPlayUiTemplates.PlayColor));
        master.buttonStart.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_START));

        master.tipGradeUpgrade_L = Tip(start, "TipGradeUpgrade", KvText.Get(40072), new Vector2(0f, -190f));

        // The counters' bar, shared by the lobby and the battle: a run slides it down under the battle's bar.
        var top = UIBuilder.CreateRect(canvas.transform, "TopRoot", Vector2.Zero, Vector2.One, Vector2.Zero).transform;
        // This root hangs on the canvas beside the start root, so the start root's CanvasGroup can
        // fade the lobby without fading the counters.
        scene.lobbyTop = top;
        master.topRoot = top;
        var bar = UIBuilder.CreateImage(top, "Counters", Centre, new Vector2(720f, 64f), new Vector2(0f, 508f), BarColor);
        master.textGold = Counter(bar.transform, "Gold", -240f, 30000);
        master.transformGold = master.textGold.transform;
        master.textGem = Counter(bar.transform, "Gems", 0f, 28025);
        master.textParts = Counter(bar.transform, "Parts", 240f, 30002);

        master.textVersion = UIBuilder.CreateText(start, "Version", Centre, new Vector2(200f, 40f), new Vector2(250f, -610f), string.Empty, 22, TextAnchor.MiddleRight);
        master.textVersion.color = LineColor;

        // Created after the start and counter roots, so popups placed here are later siblings and
        // draw over both.
        scene.lobbyWindows = UIBuilder.CreateRect(canvas.transform, "Windows", Vector2.Zero, Vector2.One, Vector2.Zero).transform;
        if (scene.development)
        {
            scene.devPanelRoot = UIBuilder.CreateRect(start, "DevPanel", Vector2.Zero, Vector2.One, Vector2.Zero).transform;
        }

    }

    /// <summary>"Account N", or offline when no server account is signed in.</summary>
    public static string AccountText() =>
        KvNetManager.Static is { } net && net.GetAccountIdx() > 0 ? KvText.Format(40094, net.GetAccountIdx()) : KvText.Get(40095);

    // A caption over its value; the value is the counter the game master writes.
    private static Text Counter(Transform bar, string name, float x, int textId)
    {
        // Caption and value meet near x: for Gems at 0 the caption spans -105 to -15 and the value
        // -10 to 120. For Parts at 240 the value ends at 360, the bar's right edge.
        var label = UIBuilder.CreateText(bar, name + "Caption", Centre, new Vector2(90f, 44f), new Vector2(x - 60f, 0f), KvText.Get(textId), 22, TextAnchor.MiddleRight);
        label.color = TitleColor;
        var value = UIBuilder.CreateText(bar, name, Centre, new Vector2(130f, 44f), new Vector2(x + 55f, 0f), "0", 30, TextAnchor.MiddleLeft);
        value.color = Color.white;
        return value;
    }

    private static Text Line(Transform parent, string name, Vector2 at, int size)
    {
        var text = UIBuilder.CreateText(parent, name, Centre, new Vector2(220f, 50f), at, string.Empty, size);
        // Both callers pass 28 and so get the 640 wide box; another size would keep 220.
        if (size == 28)
        {
            text.GetComponent<RectTransform>()!.sizeDelta = new Vector2(640f, 50f);
        }

        text.color = LineColor;
        return text;
    }

    private static GameObject Tip(Transform parent, string name, string caption, Vector2 at)
    {
        var tip = UIBuilder.CreateImage(parent, name, Centre, new Vector2(520f, 70f), at, TipColor);
        tip.cornerRadius = 18f;
        UIBuilder.CreateText(tip.transform, "Text", Centre, new Vector2(500f, 60f), Vector2.Zero, caption, 28).color = GameScenes.Background;
        tip.gameObject.SetActive(false);
        return tip.gameObject;
    }
}

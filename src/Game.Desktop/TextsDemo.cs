using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;

namespace Game.Desktop;

/// <summary>
/// The texts demo: a panel of labels from the text table, and a button (or the L key) that changes the
/// language the way the settings do: the language is set and the screen is built again.
/// </summary>
public static class TextsDemo
{
    public const string SceneName = "TextsDemo";

    /// <summary>String ids the labels show: a title, a two-line text and a formatted count.</summary>
    public const int TitleId = 10116;

    public const int BodyId = 10217;

    public const int CountId = 10259;

    /// <summary>Design rectangle of the title and body labels (for pixel checks).</summary>
    public static readonly Rect TextArea = new(70f, 300f, 580f, 330f);

    /// <summary>The panel's colour.</summary>
    public static readonly Color PanelColor = new(0.14f, 0.16f, 0.24f);

    /// <summary>Creates the persistent table hub and shows the screen; returns the hub.</summary>
    public static KvData Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        var global = new GameObject(host, "01.Global");
        EngineObject.DontDestroyOnLoad(global);
        var hub = global.AddComponent<KvData>();
        var scenes = SceneSystem.Of(host);
        scenes.Register(SceneName, _ => BuildScreen(host), loadFrames: 1);
        scenes.LoadNow(SceneName);
        return hub;
    }

    /// <summary>English and Korean in turn; the screen is built again so every label looks its text up.</summary>
    public static void SwitchLanguage()
    {
        if (KvData.Static is not { } hub)
        {
            return;
        }

        hub.languageSelected = hub.languageSelected == KvLanguage.Korean ? KvLanguage.English : KvLanguage.Korean;
        SceneManager.LoadScene(SceneName);
    }

    private static void BuildScreen(EngineHost host)
    {
        var cam = new GameObject(host, "Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.07f, 0.08f, 0.12f);
        var canvas = UIBuilder.CreateCanvas("TextsCanvas");
        canvas.gameObject.AddComponent<Controller>();
        var panelImage = UIBuilder.CreateImage(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(640f, 1000f), Vector2.Zero, PanelColor);
        panelImage.cornerRadius = 28f;
        var panel = panelImage.transform;

        var language = KvData.Static?.languageSelected ?? KvLanguage.English;
        var caption = UIBuilder.CreateText(panel, "Language", new Vector2(0.5f, 0.5f), new Vector2(560f, 50f), new Vector2(0f, 420f), LanguageName(language), 34);
        caption.color = new Color(1f, 0.85f, 0.3f);

        Label(panel, "Title", new Vector2(0f, 270f), new Vector2(580f, 80f), 56, Color.white, TitleId);
        Label(panel, "Body", new Vector2(0f, 150f), new Vector2(580f, 150f), 34, Color.white, BodyId);
        Label(panel, "Count", new Vector2(0f, 20f), new Vector2(580f, 60f), 34, new Color(0.7f, 0.9f, 1f)).SetStringFormat(CountId, new object?[] { 3, 5 });
        if (KvData.Static is { } hub)
        {
            var reward = Label(panel, "Reward", new Vector2(0f, -60f), new Vector2(580f, 60f), 34, new Color(1f, 0.8f, 0.35f));
            reward.SetString(hub.GetString(KvStringID.GOLD) + " " + hub.GetString(10186));
            Label(panel, "Hero", new Vector2(0f, -140f), new Vector2(580f, 60f), 34, new Color(0.8f, 1f, 0.8f)).SetString(hub.GetString(24001) + " · " + hub.GetString(24101, new object?[] { 15, 200 }));
        }

        var button = UIBuilder.CreateButton(panel, "LanguageButton", new Vector2(0.5f, 0.5f), new Vector2(360f, 90f), new Vector2(0f, -360f),
            LanguageName(language == KvLanguage.Korean ? KvLanguage.English : KvLanguage.Korean), new Color(0.25f, 0.45f, 0.85f));
        button.onClick.AddListener(SwitchLanguage);
        UIBuilder.CreateText(panel, "Hint", new Vector2(0.5f, 0.5f), new Vector2(560f, 40f), new Vector2(0f, -440f), "L: language", 24).color = new Color(0.6f, 0.6f, 0.7f);
    }

    /// <summary>A label given its string id while inactive, as scene data would be, so it looks its text up as it wakes.</summary>
    private static KvUITextFromTable Label(Transform parent, string name, Vector2 position, Vector2 size, int fontSize, Color color, int tableId = 0)
    {
        var text = UIBuilder.CreateText(parent, name, new Vector2(0.5f, 0.5f), size, position, "", fontSize);
        text.color = color;
        var go = text.gameObject;
        go.SetActive(false);
        var label = go.AddComponent<KvUITextFromTable>();
        label.tableId = tableId;
        go.SetActive(true);
        return label;
    }

    // Languages are named in their own script, as a language menu shows them.
    private static string LanguageName(KvLanguage language) => language == KvLanguage.Korean ? "한국어" : "English";

    /// <summary>Switches the language on L.</summary>
    private sealed class Controller : Behaviour
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.L))
            {
                SwitchLanguage();
            }
        }
    }
}

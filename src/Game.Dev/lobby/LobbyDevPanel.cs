using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The lobby's development panel (development configuration only): a DEV button that opens the stand-ins'
/// development sections (adverts, the gem purchase, ...) stacked in one panel over the lobby; the back key or
/// the button closes it again.
/// </summary>
public sealed class LobbyDevPanel : Behaviour
{
    public static readonly Color PanelColor = new(0.07f, 0.08f, 0.12f, 0.94f);
    public static readonly Color ToggleColor = new(0.45f, 0.3f, 0.55f);

    private const float Gap = 14f;

    // The stack starts under the lobby's start button and keeps clear of the bottom edge.
    private const float StackTop = -135f;

    public Button? toggle;

    /// <summary>The panel with the sections; shown while open.</summary>
    public GameObject? sections;

    public bool isOpen => sections != null && sections.activeSelf;

    /// <summary>Builds the panel, closed, under a full-screen root of the lobby.</summary>
    public static LobbyDevPanel Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var centre = new Vector2(0.5f, 0.5f);
        var root = UIBuilder.CreateRect(parent, "LobbyDevPanel", Vector2.Zero, Vector2.One, Vector2.Zero);
        var panel = root.gameObject.AddComponent<LobbyDevPanel>();

        var box = UIBuilder.CreateImage(root.transform, "Sections", centre, new Vector2(700f, 100f), Vector2.Zero, PanelColor);
        box.cornerRadius = 20f;
        var y = StackTop - Gap;
        foreach (var section in Sections(box.transform))
        {
            var rt = section.GetComponent<RectTransform>()!;
            var height = rt.sizeDelta.Y;
            rt.anchoredPosition = new Vector2(0f, y - (height * 0.5f));
            y -= height + Gap;
        }

        // The panel's box spans its sections; its children were placed in the lobby's coordinates, so they move back by its centre.
        var centreY = (StackTop + y) * 0.5f;
        box.rectTransform.sizeDelta = new Vector2(700f, StackTop - y);
        box.rectTransform.anchoredPosition = new Vector2(0f, centreY);
        for (var i = 0; i < box.transform.childCount; i++)
        {
            var rt = box.transform.GetChild(i).GetComponent<RectTransform>()!;
            rt.anchoredPosition -= new Vector2(0f, centreY);
        }

        box.gameObject.SetActive(false);
        panel.sections = box.gameObject;

        panel.toggle = KvUiSound.AddTo(UIBuilder.CreateButton(root.transform, "Toggle", centre, new Vector2(130f, 60f), new Vector2(-280f, -605f), "DEV", ToggleColor));
        panel.toggle.BindClick(root.gameObject, nameof(ON_CLICK_TOGGLE));
        return panel;
    }

    // Each stand-in's own development box, in the order they stack.
    private static IEnumerable<GameObject> Sections(Transform parent)
    {
        yield return AdDevPanel.Build(parent).gameObject;
        var online = GemPurchaseDevPanel.Build(parent);
        StageReportDevPanel.AddTo(online.transform);
        yield return online.gameObject;
        yield return AccountDevPanel.Build(parent).gameObject;
    }

    [DevScreen("lobby.dev-panel", Description = "the lobby's development panel, opened by its DEV button")]
    internal static void OpenPanel()
    {
        // One panel only: its gem section also answers the store's events.
        var panel = FindObjectOfType<LobbyDevPanel>() ?? throw new InvalidOperationException("the lobby has no development panel (development configuration only)");
        panel.ON_CLICK_TOGGLE();
    }

    public void ON_CLICK_TOGGLE()
    {
        if (isOpen)
        {
            Close();
        }
        else
        {
            sections?.SetActive(true);
            KvSceneManager.Static?.RegisterClose(Close);
        }
    }

    public void Close()
    {
        sections?.SetActive(false);
        KvSceneManager.Static?.UnregisterClose(Close);
    }

    protected override void OnDestroy() => KvSceneManager.Static?.UnregisterClose(Close);
}

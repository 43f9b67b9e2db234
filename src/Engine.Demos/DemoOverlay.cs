/*
 * Draws a title panel and labels that follow scene objects. The component is registered as an
 * overlay with its host's graphics system while enabled, and DrawOverlay paints with the backend
 * it is handed. Labels gathered by AddLabel stay in the list and are projected through the main
 * camera anew on each draw, which is how they keep up with moving targets.
 */
using System.Globalization;
using System.Numerics;
using Engine.Graphics;

namespace Engine.Demo;

/// <summary>The demo's 2D layer: a title panel, each tile's number over its box, and the extra labels.</summary>
public sealed class DemoOverlay : Behaviour, IOverlayDrawer
{
    private readonly List<(Transform Target, string Text, float Size, Vector3 Lift)> labels = [];
    /// <summary>
    /// Filled when a text is first drawn, so that later frames skip the measuring.
    /// </summary>
    private readonly Dictionary<string, Vector2> measured = [];

    public int OverlayOrder => 0;

    /// <summary>The title line.</summary>
    public string title { get; set; } = "Demo board";

    /// <summary>A line in the game's languages (shows the fonts).</summary>
    public string languages { get; set; } = "English · 한국어 · 日本語 · 中文 · العربية · Türkçe";

    /// <summary>Adds a label drawn over an object.</summary>
    public void AddLabel(Transform target, string text, float size, Vector3 lift) => labels.Add((target, text, size, lift));

    public void DrawOverlay(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var lb = backend.Letterbox;
        backend.FillRoundedRect(new Rect(20f, 20f, 680f, 120f), 18f, new Color(0f, 0f, 0f, 0.55f));
        backend.DrawText(FontHandle.Default, title, new Vector2(40f, 34f), 44f, Color.white);
        backend.DrawText(FontHandle.Default, languages, new Vector2(40f, 88f), 30f, new Color(1f, 0.9f, 0.6f));

        var cam = Camera.main;
        // The panel is already drawn by now; without a main camera only the labels are left out.
        if (cam is null)
        {
            return;
        }

        foreach (var (target, text, size, lift) in labels)
        {
            // The entry is passed over but stays in the list.
            if (!target)
            {
                continue;
            }

            var s = cam.WorldToScreenPoint(target.position + lift);
            // A depth of zero or less is not in front of the camera, so its screen point would be
            // meaningless.
            if (s.Z <= 0f)
            {
                continue;
            }

            var d = lb.ScreenToDesign(new Vector2(s.X, s.Y));
            if (!measured.TryGetValue(text, out var m))
            {
                measured[text] = m = backend.MeasureText(FontHandle.Default, text, size);
            }

            // Half the measured size is taken off to centre the text: one of 40 by 30 starts 20
            // left of the point and 15 above it.
            backend.DrawText(FontHandle.Default, text, d - (m * 0.5f), size, Color.white);
        }
    }

    protected override void OnEnable() => Graphics.GraphicsSystem.Of(gameObject.Host).AddOverlay(this);

    protected override void OnDisable() => Graphics.GraphicsSystem.Of(gameObject.Host).RemoveOverlay(this);

    /// <summary>
    /// The invariant culture keeps the text the same under any system locale.
    /// </summary>
    internal static string NumberText(int n) => n.ToString(CultureInfo.InvariantCulture);
}

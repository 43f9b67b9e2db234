using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;

namespace Tests.Shared;

/// <summary>
/// The legibility check of a shown screen, run after a window frame (the real font's metrics): every shown
/// text is at least 19 design units high (14 px at 540 x 960), fits its box, and every shown box lies
/// inside the 720 x 1280 design area. Labels over 3D objects are exempt from the area only.
/// </summary>
public static class Legibility
{
    /// <summary>The smallest font size, in design units: 14 px at 540 x 960 (scale 0.75) rounded up.</summary>
    public const float MinFontSize = 19f;

    public const float DesignWidth = 720f;

    public const float DesignHeight = 1280f;

    // Layout arithmetic rounds; a box exactly at the edge is inside.
    private const float Slack = 0.5f;

    /// <summary>Fails, naming the screen and every offending text or box, when the last frame is not legible.</summary>
    public static void Check(EngineHost host, string screen)
    {
        var problems = Problems(host);
        Assert.True(problems.Count == 0, $"screen \"{screen}\" is not legible ({problems.Count}):\n  " + string.Join("\n  ", problems));
    }

    /// <summary>
    /// Steps the window until what it draws has come to rest (<see cref="DrawnRest"/>: the same boxes two frames in a
    /// row and no pop-in, slide or fade still to run on them), for at most <paramref name="maxFrames"/> frames. A screen
    /// that never rests (a looping hint) is stepped on, at most as long again, to a frame where no drawn text is
    /// mid-way through its appear tween, and checked as it stands then.
    /// </summary>
    /// <returns>Whether the screen came to rest.</returns>
    public static bool StepUntilStill(WindowRun window, int maxFrames = 180)
    {
        ArgumentNullException.ThrowIfNull(window);
        var ui = UISystem.For(window.Host);
        var last = new List<DrawnGraphic>();
        var now = new List<DrawnGraphic>();
        ui.CollectDrawn(last);
        for (var i = 0; i < maxFrames; i++)
        {
            window.StepTo(window.Frame + 1);
            now.Clear();
            ui.CollectDrawn(now);
            if (DrawnRest.AtRest(window.Host, last, now))
            {
                return true;
            }

            (last, now) = (now, last);
        }

        for (var i = 0; i < maxFrames && TextAppearing(window.Host, last); i++)
        {
            window.StepTo(window.Frame + 1);
            last.Clear();
            ui.CollectDrawn(last);
        }

        return false;
    }

    /// <summary>
    /// Steps until still and captures a frame that is still too: something that starts to move in the captured frame
    /// itself (a toast popping in on its real-time timer) is waited out as well, so the check never sees it mid-scale.
    /// A screen that never rests is captured as it stands, as <see cref="StepUntilStill"/> leaves it.
    /// </summary>
    public static WindowShot CaptureStill(WindowRun window, int maxFrames = 180, int maxTries = 5)
    {
        ArgumentNullException.ThrowIfNull(window);
        var ui = UISystem.For(window.Host);
        var before = new List<DrawnGraphic>();
        var after = new List<DrawnGraphic>();
        for (var tries = 1; ; tries++)
        {
            var still = StepUntilStill(window, maxFrames);
            before.Clear();
            ui.CollectDrawn(before);
            var shot = window.CaptureAt(window.Frame + 1);
            after.Clear();
            ui.CollectDrawn(after);
            if (!still || tries >= maxTries || DrawnRest.AtRest(window.Host, before, after))
            {
                return shot;
            }
        }
    }

    // Only the texts: a looping hint's finger or burst may move all the time, its captions rest between pop-ins.
    private static bool TextAppearing(EngineHost host, List<DrawnGraphic> drawn) =>
        DrawnRest.Appearing(host, drawn.FindAll(static d => d.Graphic is Text));

    /// <summary>What the last layout drew that breaks the rules, one line each.</summary>
    public static IReadOnlyList<string> Problems(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var problems = new List<string>();
        if (host.GetSystem<UISystem>() is not { } ui)
        {
            return problems;
        }

        var drawn = new List<DrawnGraphic>();
        ui.CollectDrawn(drawn);
        foreach (var d in drawn)
        {
            var visible = d.Clip is { } clip ? Rect.Intersect(d.Rect, clip) : d.Rect;
            if (d.Alpha <= 0.02f || visible.width <= 0f || visible.height <= 0f)
            {
                continue;
            }

            var g = d.Graphic;
            if (g is Text text && !string.IsNullOrWhiteSpace(text.text))
            {
                CheckText(ui, d, text, problems);
            }

            if (g.canvas is not { renderMode: RenderMode.WorldSpace } && !Inside(visible))
            {
                problems.Add($"{Kind(g)} {Where(g)}: its box {Show(visible)} leaves the {DesignWidth:0} x {DesignHeight:0} screen");
            }
        }

        return problems;
    }

    private static void CheckText(UISystem ui, DrawnGraphic d, Text text, List<string> problems)
    {
        // A text shrunk to fit its box is measured at the size it was drawn.
        var own = text.drawnSize > 0f ? text.drawnSize : text.fontSize;
        var size = own * d.Scale.Y;
        if (size < MinFontSize - 0.01f)
        {
            problems.Add($"{Kind(text)} {Where(text)}: font size {F(size)} design units is under {MinFontSize:0} ({F(size * 0.75f)} px at 540 x 960)");
        }

        if (text.lineCount == 0)
        {
            return;
        }

        // The lines are the ones the text broke at its last draw; they are measured again with the same font, in the text's own units.
        var font = ui.Font(text.drawnFont);
        var widest = 0f;
        for (var i = 0; i < text.lineCount; i++)
        {
            widest = MathF.Max(widest, ui.Backend.MeasureText(font, text.GetLine(i), own).X);
        }

        var height = (own * text.lineSpacing * (text.lineCount - 1)) + own;
        if (widest > d.LocalSize.X + Slack)
        {
            problems.Add($"{Kind(text)} {Where(text)}: a line is {F(widest)} wide, its box {F(d.LocalSize.X)}");
        }

        if (height > d.LocalSize.Y + Slack)
        {
            problems.Add($"{Kind(text)} {Where(text)}: {text.lineCount} line(s) need {F(height)} of height, its box has {F(d.LocalSize.Y)}");
        }
    }

    private static bool Inside(Rect r) => r.x >= -Slack && r.y >= -Slack && r.xMax <= DesignWidth + Slack && r.yMax <= DesignHeight + Slack;

    private static string Kind(Graphic g) => g is Text t ? $"text \"{Short(t.text)}\"" : g.GetType().Name.ToLowerInvariant();

    private static string Short(string s)
    {
        var one = s.Replace('\n', ' ');
        return one.Length <= 40 ? one : one[..37] + "...";
    }

    // The object's path from its root, so the message finds the builder that made it.
    private static string Where(Graphic g)
    {
        var names = new List<string>();
        for (var t = g.transform; t is not null; t = t.parent)
        {
            names.Add(t.gameObject.name);
        }

        names.Reverse();
        var sb = new StringBuilder("(");
        sb.AppendJoin('/', names);
        return sb.Append(')').ToString();
    }

    private static string Show(Rect r) => $"x {F(r.x)}..{F(r.xMax)}, y {F(r.y)}..{F(r.yMax)}";

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}

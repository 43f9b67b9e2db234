/*
 * Turns a text script into lists of input steps keyed by frame number, then plays each list into
 * the input state when that frame is polled. Load and Parse do all the checking up front, so a bad
 * script fails before any frame runs. Compound commands are broken into single presses, moves and
 * releases spread over later frames. Poll only looks up the frame and changes the state it is
 * given, leaving the steps as they are. Design points are converted at that moment, since the
 * screen size is known only then.
 */
using System.Globalization;
using System.Numerics;
using Engine.Graphics;

namespace Engine.Input;

/// <summary>
/// Replays input by frame from a script, one command a line ("#" starts a comment):
/// <code>
/// FRAME down X Y | move X Y | up [X Y] | tap X Y | drag X0 Y0 X1 Y1 FRAMES
/// FRAME key NAME | keydown NAME | keyup NAME | scroll DY | quit
/// units design|pixels
/// </code>
/// Frames count from 1 (the host's frame count). Points are design units (720 x 1280, origin top
/// left) unless "units pixels" came before, then screen pixels (origin bottom left). "key" and "tap"
/// press on the frame and release on the next; "drag" moves one step a frame and releases after.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    /// <summary>
    /// Steps of one frame run in the order they were added, which is script line order, including
    /// releases queued by earlier lines. With "5 tap 10 10" and then "6 down 20 20", frame 6
    /// releases and presses again, so the button ends that frame held.
    /// </summary>
    private readonly SortedDictionary<int, List<Step>> steps = [];

    private ScriptedInputSource()
    {
    }

    /// <summary>
    /// Tap, drag and key have no kind here because AddCommand expands them into these.
    /// </summary>
    private enum Kind
    {
        Down,
        Move,
        Up,
        KeyDown,
        KeyUp,
        Scroll,
        Quit,
    }

    /// <summary>Last frame that has a command (0 when empty).</summary>
    public int LastFrame => steps.Count == 0 ? 0 : steps.Keys.Max();

    /// <summary>Reads a script file.</summary>
    public static ScriptedInputSource Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Parses a script; a bad line throws a FormatException naming the source and line.</summary>
    public static ScriptedInputSource Parse(string text, string sourceName = "input script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var s = new ScriptedInputSource();
        var pixels = false;
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so the number in an error
            // matches the text file.
            lineNo++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            // Trim also removes the carriage return that splitting on '\n' leaves in files with
            // Windows line ends.
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (parts[0].Equals("units", StringComparison.OrdinalIgnoreCase))
                {
                    // Holds for the lines that follow, until another units line; each step stores
                    // the setting it was parsed under.
                    pixels = Arg(parts, 1).ToUpperInvariant() switch
                    {
                        "PIXELS" => true,
                        "DESIGN" => false,
                        _ => throw new FormatException($"units must be design or pixels, not {parts[1]}"),
                    };
                    continue;
                }

                if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                {
                    throw new FormatException($"a line starts with a frame number of 1 or more, not \"{parts[0]}\"");
                }

                s.AddCommand(frame, parts, pixels);
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
            {
                // Adds the source and line number to errors thrown by the helpers, which know
                // neither, and keeps the first exception as the inner one.
                throw new FormatException($"{sourceName} line {lineNo}: {e.Message} in \"{line}\"", e);
            }
        }

        return s;
    }

    public void Poll(InputFrame state, int frame, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(state);
        // The state still holds the last frame's buttons, keys and pointer, so leaving it
        // untouched keeps a held key held.
        if (!steps.TryGetValue(frame, out var list))
        {
            return;
        }

        var lb = Letterbox.For(screenWidth, screenHeight);
        foreach (var step in list)
        {
            var p = step.Pixels ? step.Point : lb.DesignToScreen(step.Point);
            switch (step.Kind)
            {
                case Kind.Down:
                    state.MousePosition = p;
                    state.MouseButtons |= 1;
                    break;
                case Kind.Move:
                    state.MousePosition = p;
                    break;
                case Kind.Up:
                    if (step.HasPoint)
                    {
                        state.MousePosition = p;
                    }

                    // Clears only the left button's bit; the other buttons stay as they were.
                    state.MouseButtons &= ~1;
                    break;
                case Kind.KeyDown:
                    state.SetKey(step.Key, true);
                    break;
                case Kind.KeyUp:
                    state.SetKey(step.Key, false);
                    break;
                case Kind.Scroll:
                    // Adds up, so two scroll commands on one frame both count; InputSystem zeroes
                    // the scroll before each poll.
                    state.Scroll += new Vector2(0f, step.Point.Y);
                    break;
                case Kind.Quit:
                    state.QuitRequested = true;
                    break;
            }
        }
    }

    private static string Arg(string[] parts, int i) =>
        i < parts.Length ? parts[i] : throw new FormatException($"argument {i} is missing");

    /// <summary>
    /// TryParse accepts words such as "NaN", so the finite check keeps them out of pointer
    /// positions. The invariant culture makes "0.5" read the same on every machine.
    /// </summary>
    private static float Num(string[] parts, int i) =>
        float.TryParse(Arg(parts, i), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"\"{parts[i]}\" is not a number");

    private static KeyCode KeyArg(string[] parts, int i)
    {
        // Parse gives None for an unknown name; turning that into an error catches a misspelt key
        // at load.
        var key = KeyNames.Parse(Arg(parts, i));
        return key == KeyCode.None ? throw new FormatException($"unknown key \"{parts[i]}\"") : key;
    }

    private void AddCommand(int frame, string[] parts, bool pixels)
    {
        switch (Arg(parts, 1).ToUpperInvariant())
        {
            case "DOWN":
                Add(frame, new Step(Kind.Down, new Vector2(Num(parts, 2), Num(parts, 3)), pixels, true));
                break;
            case "MOVE":
                Add(frame, new Step(Kind.Move, new Vector2(Num(parts, 2), Num(parts, 3)), pixels, true));
                break;
            case "UP":
                // A point needs both coordinates; without them the button is released where the
                // pointer already is.
                Add(frame, parts.Length >= 4
                    ? new Step(Kind.Up, new Vector2(Num(parts, 2), Num(parts, 3)), pixels, true)
                    : new Step(Kind.Up, default, pixels, false));
                break;
            case "TAP":
                var at = new Vector2(Num(parts, 2), Num(parts, 3));
                Add(frame, new Step(Kind.Down, at, pixels, true));
                // The release waits a frame because InputSystem finds presses by comparing whole
                // frames; both on one frame would show no press.
                Add(frame + 1, new Step(Kind.Up, at, pixels, true));
                break;
            case "DRAG":
                var from = new Vector2(Num(parts, 2), Num(parts, 3));
                var to = new Vector2(Num(parts, 4), Num(parts, 5));
                // The cast drops the fraction, so 2.9 gives 2 steps and 0.5 gives 0, which is
                // rejected below.
                var n = (int)Num(parts, 6);
                if (n < 1)
                {
                    throw new FormatException("a drag takes at least 1 frame");
                }

                Add(frame, new Step(Kind.Down, from, pixels, true));
                for (var i = 1; i <= n; i++)
                {
                    // Starting at 1 skips the point already pressed. "10 drag 0 0 100 0 4" presses
                    // at x 0 on frame 10, moves to 25, 50, 75 and 100 on frames 11 to 14, and
                    // releases on 15.
                    Add(frame + i, new Step(Kind.Move, Vector2.Lerp(from, to, (float)i / n), pixels, true));
                }

                Add(frame + n + 1, new Step(Kind.Up, to, pixels, true));
                break;
            case "KEY":
                var key = KeyArg(parts, 2);
                Add(frame, new Step(Kind.KeyDown, default, pixels, false, key));
                Add(frame + 1, new Step(Kind.KeyUp, default, pixels, false, key));
                break;
            case "KEYDOWN":
                Add(frame, new Step(Kind.KeyDown, default, pixels, false, KeyArg(parts, 2)));
                break;
            case "KEYUP":
                Add(frame, new Step(Kind.KeyUp, default, pixels, false, KeyArg(parts, 2)));
                break;
            case "SCROLL":
                // The wheel amount travels in Point.Y and is no position, so the pixels flag is
                // fixed to true to skip the design conversion.
                Add(frame, new Step(Kind.Scroll, new Vector2(0f, Num(parts, 2)), true, false));
                break;
            case "QUIT":
                Add(frame, new Step(Kind.Quit, default, pixels, false));
                break;
            default:
                throw new FormatException($"unknown command \"{parts[1]}\"");
        }
    }

    private void Add(int frame, Step step)
    {
        if (!steps.TryGetValue(frame, out var list))
        {
            steps[frame] = list = [];
        }

        list.Add(step);
    }

    /// <summary>
    /// HasPoint is read only for Up, where a missing point must not move the pointer to (0, 0).
    /// </summary>
    private readonly record struct Step(Kind Kind, Vector2 Point, bool Pixels, bool HasPoint, KeyCode Key = KeyCode.None);
}

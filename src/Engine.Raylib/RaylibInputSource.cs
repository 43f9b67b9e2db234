/*
 * Copies raylib's current mouse, keyboard and window-close state into the caller's InputFrame each
 * time Poll runs. The pairs of engine and raylib keys are built once by BuildKeys into a static
 * table that Poll walks. A key without a pair in that table is therefore not reported here.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Reads the window's mouse, keyboard and close button (raylib polls events at the end of each drawn frame).</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();

    public void Poll(InputFrame state, int frame, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(state);
        var m = RL.GetMousePosition();
        // raylib measures y down from the top while the engine's y runs up, so it is flipped: with
        // a screenHeight of 720, a pointer at y 20 becomes 700.
        state.MousePosition = new Vector2(m.X, screenHeight - m.Y);
        // One bit per button, so several can be held at once: left and middle together give 1 | 4
        // = 5.
        state.MouseButtons = (RL.IsMouseButtonDown(MouseButton.Left) ? 1 : 0)
            | (RL.IsMouseButtonDown(MouseButton.Right) ? 2 : 0)
            | (RL.IsMouseButtonDown(MouseButton.Middle) ? 4 : 0);
        state.Scroll = RL.GetMouseWheelMoveV();
        foreach (var (code, key) in Keys)
        {
            state.SetKey(code, RL.IsKeyDown(key));
        }

        // The flag is raised here but not lowered, so a quit requested elsewhere survives this
        // poll.
        if (RL.WindowShouldClose())
        {
            state.QuitRequested = true;
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        // The loops rely on both enums numbering these keys consecutively: i = 3 pairs Alpha0 + 3
        // with raylib's Three.
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. list];
    }
}

using System.Numerics;

namespace Engine.Input;

/// <summary>The game's view of input, read from the current host's input system. Positions are screen pixels, origin bottom left.</summary>
public static class Input
{
    private static InputSystem S => InputSystem.Of(EngineHost.Current);

    /// <summary>Number of touches this frame (the mouse's left button is the one touch).</summary>
    public static int touchCount => S.TouchCount;

    /// <summary>Touches this frame.</summary>
    public static Touch[] touches
    {
        get
        {
            var s = S;
            var list = new Touch[s.TouchCount];
            for (var i = 0; i < list.Length; i++)
            {
                list[i] = s.GetTouch(i);
            }

            return list;
        }
    }

    /// <summary>True: the mouse stands in for a touch screen.</summary>
    public static bool touchSupported => true;

    /// <summary>False: one pointer only.</summary>
    public static bool multiTouchEnabled { get; set; }

    /// <summary>True: a mouse (or a script driving one).</summary>
    public static bool mousePresent => true;

    /// <summary>Pointer position, z = 0.</summary>
    public static Vector3 mousePosition => new(S.Current.MousePosition, 0f);

    /// <summary>Scroll this frame; y is the wheel (up positive).</summary>
    public static Vector2 mouseScrollDelta => S.Current.Scroll;

    /// <summary>Any key or button held.</summary>
    public static bool anyKey => S.AnyHeld();

    /// <summary>Any key or button pressed this frame.</summary>
    public static bool anyKeyDown => S.AnyPressed();

    /// <summary>Touch i of this frame.</summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);

    /// <summary>Mouse button held (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButton(int button) => S.ButtonHeld(button);

    /// <summary>Mouse button pressed this frame.</summary>
    public static bool GetMouseButtonDown(int button) => S.ButtonPressed(button);

    /// <summary>Mouse button released this frame.</summary>
    public static bool GetMouseButtonUp(int button) => S.ButtonReleased(button);

    /// <summary>Key held.</summary>
    public static bool GetKey(KeyCode key) => S.Held(key);

    /// <summary>Key pressed this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => S.Pressed(key);

    /// <summary>Key released this frame (the back key acts on release).</summary>
    public static bool GetKeyUp(KeyCode key) => S.Released(key);

    /// <summary>Key held, by name ("escape", "space", "a").</summary>
    public static bool GetKey(string name) => S.Held(KeyNames.Parse(name));

    /// <summary>Key pressed this frame, by name.</summary>
    public static bool GetKeyDown(string name) => S.Pressed(KeyNames.Parse(name));

    /// <summary>Key released this frame, by name.</summary>
    public static bool GetKeyUp(string name) => S.Released(KeyNames.Parse(name));

    /// <summary>
    /// An axis: "Mouse ScrollWheel" (the wheel, one notch = 0.1), "Mouse X"/"Mouse Y" (pointer movement
    /// in tenths of pixels), "Horizontal"/"Vertical" (arrow keys and WASD, -1..1); 0 for others.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        var s = S;
        switch (axisName)
        {
            case "Mouse ScrollWheel":
                return s.Current.Scroll.Y * 0.1f;
            case "Mouse X":
                return (s.Current.MousePosition.X - s.Previous.MousePosition.X) * 0.1f;
            case "Mouse Y":
                return (s.Current.MousePosition.Y - s.Previous.MousePosition.Y) * 0.1f;
            case "Horizontal":
                return (s.Held(KeyCode.RightArrow) || s.Held(KeyCode.D) ? 1f : 0f) - (s.Held(KeyCode.LeftArrow) || s.Held(KeyCode.A) ? 1f : 0f);
            case "Vertical":
                return (s.Held(KeyCode.UpArrow) || s.Held(KeyCode.W) ? 1f : 0f) - (s.Held(KeyCode.DownArrow) || s.Held(KeyCode.S) ? 1f : 0f);
            default:
                return 0f;
        }
    }

    /// <summary>The same as <see cref="GetAxis"/> (no smoothing here).</summary>
    public static float GetAxisRaw(string axisName) => GetAxis(axisName);
}

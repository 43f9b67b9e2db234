using System.Numerics;
using Engine.Graphics;

namespace Engine.Input;

/// <summary>
/// Polls the input source at the start of each frame and derives what the game reads: key and
/// button edges, and the mouse's left button as the single touch (began, moved, stationary, ended).
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly InputFrame previous = new();
    private readonly InputFrame current = new();
    private readonly Touch[] touches = new Touch[1];
    private Vector2 touchStart;
    private int touchCountValue;

    /// <summary>A system reading a source (none: nothing is ever pressed).</summary>
    public InputSystem(IInputSource? source = null)
    {
        Source = source;
    }

    /// <summary>Input is read before anything else.</summary>
    public int Order => -100;

    /// <summary>Where input comes from.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>This frame's state.</summary>
    public InputFrame Current => current;

    /// <summary>Last frame's state.</summary>
    public InputFrame Previous => previous;

    /// <summary>Touches this frame (0 or 1).</summary>
    public int TouchCount => touchCountValue;

    /// <summary>True when a source asked to quit this frame.</summary>
    public bool QuitRequested => current.QuitRequested;

    /// <summary>The host's input system, added with no source when the host has none.</summary>
    public static InputSystem Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<InputSystem>() ?? host.AddSystem(new InputSystem());
    }

    /// <summary>Touch i of this frame.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCountValue)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"only {touchCountValue} touches this frame");
        }

        return touches[index];
    }

    public void OnFrameStart(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        previous.CopyFrom(current);
        current.Scroll = Vector2.Zero;
        current.QuitRequested = false;
        var backend = GraphicsSystem.Of(host).Backend;
        Source?.Poll(current, host.TimeState.FrameCount, backend.ScreenWidth, backend.ScreenHeight);
        UpdateTouch(host.TimeState.UnscaledDeltaTime);
        if (current.QuitRequested)
        {
            host.RequestQuit();
        }
    }

    /// <summary>Held now.</summary>
    public bool Held(KeyCode key) => current.IsKeyHeld(key) || MouseKey(current, key);

    /// <summary>Pressed this frame.</summary>
    public bool Pressed(KeyCode key) => Held(key) && !(previous.IsKeyHeld(key) || MouseKey(previous, key));

    /// <summary>Released this frame.</summary>
    public bool Released(KeyCode key) => !Held(key) && (previous.IsKeyHeld(key) || MouseKey(previous, key));

    /// <summary>Mouse button held now.</summary>
    public bool ButtonHeld(int button) => (uint)button < 3u && (current.MouseButtons & (1 << button)) != 0;

    /// <summary>Mouse button pressed this frame.</summary>
    public bool ButtonPressed(int button) => ButtonHeld(button) && (previous.MouseButtons & (1 << button)) == 0;

    /// <summary>Mouse button released this frame.</summary>
    public bool ButtonReleased(int button) => (uint)button < 3u && !ButtonHeld(button) && (previous.MouseButtons & (1 << button)) != 0;

    /// <summary>Any key or button held.</summary>
    public bool AnyHeld()
    {
        for (var k = KeyCode.Backspace; k < KeyCode.Count; k++)
        {
            if (Held(k))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Any key or button pressed this frame.</summary>
    public bool AnyPressed()
    {
        for (var k = KeyCode.Backspace; k < KeyCode.Count; k++)
        {
            if (Pressed(k))
            {
                return true;
            }
        }

        return false;
    }

    private static bool MouseKey(InputFrame f, KeyCode key) => key switch
    {
        KeyCode.Mouse0 => (f.MouseButtons & 1) != 0,
        KeyCode.Mouse1 => (f.MouseButtons & 2) != 0,
        KeyCode.Mouse2 => (f.MouseButtons & 4) != 0,
        _ => false,
    };

    private void UpdateTouch(float dt)
    {
        var wasDown = (previous.MouseButtons & 1) != 0;
        var isDown = (current.MouseButtons & 1) != 0;
        if (!wasDown && !isDown)
        {
            touchCountValue = 0;
            return;
        }

        var pos = current.MousePosition;
        var delta = wasDown ? pos - previous.MousePosition : Vector2.Zero;
        if (!wasDown)
        {
            touchStart = pos;
        }

        var phase = !wasDown ? TouchPhase.Began : !isDown ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        touches[0] = new Touch
        {
            fingerId = 0,
            position = pos,
            rawPosition = touchStart,
            deltaPosition = delta,
            deltaTime = dt,
            tapCount = 1,
            phase = phase,
        };
        touchCountValue = 1;
    }
}

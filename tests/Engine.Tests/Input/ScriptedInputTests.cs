/*
 * Plays short input scripts through the input system and checks what game code reads from the
 * static Input class, frame by frame. Use attaches the graphics and input systems, then each step
 * of the host plays the script lines carrying that frame's number, starting at 1. So the number of
 * frames stepped before a check decides which line it sees. The last test covers scripts that
 * can't be parsed.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.Tests.Core;
using Tests.Shared;

namespace Engine.Tests.Input;

[Tier(TestTier.Host)]
public sealed class ScriptedInputTests : IDisposable
{
    private readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void Mouse_replays_as_one_touch_through_its_phases()
    {
        // Frame 3 has no line on purpose: a finger that is down and gets no command must report
        // Stationary.
        Use("""
            # press, hold, drag, release
            2 down 360 640
            4 move 360 600
            5 up
            """);
        var seen = new List<string>();
        for (var frame = 1; frame <= 6; frame++)
        {
            t.Frames();
            // The touch is read only when there is one, and "-" marks a frame without any.
            seen.Add(Engine.Input.Input.touchCount == 0 ? "-" : Engine.Input.Input.GetTouch(0).phase.ToString());
        }

        // Ended lasts for one frame, and by frame 6 the touch is gone.
        Assert.Equal(["-", "Began", "Stationary", "Moved", "Ended", "-"], seen);
    }

    [Fact]
    public void Touch_position_and_delta_are_screen_pixels_from_the_bottom_left()
    {
        // 540 x 960 window: design units scale by 0.75 and y flips.
        Use("""
            1 down 360 640
            2 move 360 600
            """);
        t.Frames();
        var began = Engine.Input.Input.GetTouch(0);
        // 360 * 0.75 = 270 across, and 960 - 640 * 0.75 = 480 up from the bottom.
        Assert.Equal(new Vector2(270f, 480f), began.position);
        Assert.Equal(Vector2.Zero, began.deltaPosition);
        t.Frames();
        var moved = Engine.Input.Input.GetTouch(0);
        // The script moves up by 40 design units, so y becomes 960 - 450 = 510 and the delta is
        // +30.
        Assert.Equal(new Vector2(270f, 510f), moved.position);
        Assert.Equal(new Vector2(0f, 30f), moved.deltaPosition);
        // The raw position stays where the touch began.
        Assert.Equal(new Vector2(270f, 480f), moved.rawPosition);
        Assert.True(Engine.Input.Input.GetMouseButton(0));
        Assert.Equal(new Vector3(270f, 510f, 0f), Engine.Input.Input.mousePosition);
    }

    [Fact]
    public void Keys_give_down_then_up_and_scroll_lasts_one_frame()
    {
        // The key command is a whole press, down in its own frame and up in the next, while
        // keydown and keyup set the two ends apart.
        Use("""
            1 key Escape
            1 scroll -2
            3 keydown space
            5 keyup space
            """);
        t.Frames();
        Assert.True(Engine.Input.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Engine.Input.Input.GetKey("escape"));
        Assert.False(Engine.Input.Input.GetKeyUp(KeyCode.Escape));
        Assert.Equal(-2f, Engine.Input.Input.mouseScrollDelta.Y);
        // The axis gives a tenth of the scroll: -2 becomes -0.2.
        Assert.Equal(-0.2f, Engine.Input.Input.GetAxis("Mouse ScrollWheel"), 5);
        t.Frames();
        Assert.True(Engine.Input.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Engine.Input.Input.GetKey(KeyCode.Escape));
        Assert.Equal(0f, Engine.Input.Input.mouseScrollDelta.Y);
        // Steps to frame 4, one after the press, so the key is held but no longer newly down.
        t.Frames(2);
        Assert.True(Engine.Input.Input.GetKey(KeyCode.Space));
        Assert.False(Engine.Input.Input.GetKeyDown(KeyCode.Space));
        t.Frames();
        Assert.True(Engine.Input.Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Drag_and_tap_expand_over_frames_and_quit_asks_the_host()
    {
        // The drag starts at y = 100 in frame 1, moves 10 pixels in each of the next three frames
        // and lifts in frame 5 without moving. The tap is down in frame 7 and up in frame 8.
        Use("""
            units pixels
            1 drag 100 100 100 130 3
            7 tap 10 10
            9 quit
            """);
        var ys = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            t.Frames();
            ys.Add(Engine.Input.Input.GetTouch(0).position.Y);
        }

        Assert.Equal([100f, 110f, 120f, 130f, 130f], ys);
        Assert.Equal(TouchPhase.Ended, Engine.Input.Input.GetTouch(0).phase);
        // Five frames have passed, so two more reach the tap in frame 7.
        t.Frames(2);
        Assert.True(Engine.Input.Input.GetMouseButtonDown(0));
        t.Frames();
        Assert.True(Engine.Input.Input.GetMouseButtonUp(0));
        Assert.False(t.Host.QuitRequested);
        t.Frames();
        Assert.True(t.Host.QuitRequested);
    }

    [Theory]
    [InlineData("x down 1 2", "line 1")]
    [InlineData("1 down 1", "argument 3 is missing")]
    [InlineData("\n2 key Nope", "line 2: unknown key")]
    [InlineData("1 jump", "unknown command")]
    [InlineData("1 down a b", "is not a number")]
    public void Bad_script_lines_name_the_line_and_the_fault(string script, string message)
    {
        // Parsing reads the whole text up front, so a bad line fails here, before any frame is
        // stepped.
        var e = Assert.Throws<FormatException>(() => ScriptedInputSource.Parse(script, "test.input"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("test.input line", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Call this before the first step, so that script frame 1 is the first frame. The window size
    /// matters too, since it sets the scale from design units to pixels.
    /// </summary>
    private void Use(string script)
    {
        t.Host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(540, 960)));
        t.Host.AddSystem(new InputSystem(ScriptedInputSource.Parse(script)));
    }
}

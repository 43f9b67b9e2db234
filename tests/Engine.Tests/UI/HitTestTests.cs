/*
 * Checks which widget gets a touch, whether the UI claims it from the world, and how clicks reach
 * listeners and handlers bound by name. Scene supplies overlapping buttons on two canvases and a
 * shared list of clicks; the toggle and copy tests build their own small canvas. Input goes
 * through the fixture's pointer, and frames are stepped after a change or a press so that the UI
 * takes it in before the test looks at the result.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

[Tier(TestTier.Host)]
public class HitTestTests
{
    /// <summary>
    /// Two canvases: "Low" (order 0) holds buttons A (centre) and B (a later sibling overlapping A's right
    /// half); "High" (order 5) holds button C at the top. A full-screen blocker on "High" is switched on by
    /// some cases; a group can make "Low" let touches through.
    /// </summary>
    private sealed class Scene
    {
        /// <summary>
        /// The order of creation matters: B is made after A on the same canvas, so it lies on top
        /// where they overlap.
        /// </summary>
        public Scene(UIFixture f)
        {
            F = f;
            Screen = new GameObject("Screen").AddComponent<ClickRecorder>();
            Low = UIBuilder.CreateCanvas("Low", 0);
            High = UIBuilder.CreateCanvas("High", 5);
            A = Make(Low, "A", new Vector2(0f, 0f));
            B = Make(Low, "B", new Vector2(100f, 0f));
            C = Make(High, "C", new Vector2(0f, 400f));
            Blocker = UIBuilder.CreateBlocker(High.transform);
            // Made after C, the blocker would cover it; as first sibling it lies behind C yet
            // still above the whole lower canvas.
            Blocker.transform.SetAsFirstSibling();
            Blocker.gameObject.SetActive(false);
        }

        public UIFixture F { get; }

        public ClickRecorder Screen { get; }

        public Canvas Low { get; }

        public Canvas High { get; }

        public Button A { get; }

        public Button B { get; }

        public Button C { get; }

        public Image Blocker { get; }

        public List<string> Clicks { get; } = [];

        /// <summary>
        /// The offset is from the canvas centre (360, 640), with y upwards. A spans x 260 to 460
        /// and B 360 to 560, so x 420 hits both, and C's offset of 400 puts it at y 240.
        /// </summary>
        private Button Make(Canvas canvas, string name, Vector2 at)
        {
            var b = UIBuilder.CreateButton(canvas.transform, name, new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), at, name, Color.blue);
            // This listener is added before those of the tests, so a click is recorded here first.
            b.onClick.AddListener(() => Clicks.Add(name));
            return b;
        }
    }

    // Design points: centre (360, 640) is A only; (420, 640) is where B overlaps A; C is at y 240.
    [Theory]
    [InlineData("none", 300f, 640f, "A", true)]
    [InlineData("none", 420f, 640f, "B", true)]
    [InlineData("none", 360f, 240f, "C", true)]
    [InlineData("none", 100f, 1000f, "", false)]
    [InlineData("blocker", 300f, 640f, "", true)]
    [InlineData("blocker", 360f, 240f, "C", true)]
    [InlineData("group-off", 420f, 640f, "", false)]
    [InlineData("b-disabled", 420f, 640f, "", true)]
    [InlineData("b-hidden", 420f, 640f, "A", true)]
    [InlineData("low-no-touches", 300f, 640f, "", false)]
    public void TopWidgetTakesTheTouchAndTheWorldSeesOnlyUnclaimedOnes(string setup, float x, float y, string clicked, bool claimed)
    {
        using var f = new UIFixture();
        var s = new Scene(f);
        switch (setup)
        {
            case "blocker":
                // The blocker takes the touch without a click of its own: A gets nothing, yet the
                // touch is claimed. C lies above it and still works.
                s.Blocker.gameObject.SetActive(true);
                break;
            case "group-off":
                // The group covers A and B alike, so the touch passes through both and stays free
                // for the world.
                s.Low.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "b-disabled":
                // A disabled button still takes the touch. It does not click, and neither does A
                // beneath it.
                s.B.interactable = false;
                break;
            case "low-no-touches":
                s.Low.takesTouches = false;
                break;
            case "b-hidden":
                // Unlike a disabled button, a hidden one is out of the hit test, so A receives the
                // touch.
                s.B.gameObject.SetActive(false);
                break;
        }

        f.Frames();
        var at = new Vector2(x, y);
        f.Pointer.Press(at);
        f.Frames();
        Assert.Equal(claimed, f.UI.IsPointerClaimed(0));
        Assert.Equal(claimed, f.UI.IsPointerOverUI(at));
        f.Pointer.Release();
        f.Frames();
        Assert.Equal(claimed, f.UI.IsPointerClaimed(0)); // still claimed on the frame it ends
        f.Frames();
        // The claim outlasts the release by one frame, so world code that reads the touch on its
        // last frame still sees it as taken.
        Assert.False(f.UI.IsPointerClaimed(0));

        Assert.Equal(clicked, string.Join(",", s.Clicks));
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameButtonAndCallsItsHandlerByName()
    {
        using var f = new UIFixture();
        var s = new Scene(f);
        s.A.BindClick(s.Screen.gameObject, "ON_CLICK_OK");
        // The third argument is passed to the handler, which is why "item 3" is recorded below.
        s.B.BindClick(s.Screen.gameObject, "ON_CLICK_ITEM", 3);
        f.Frames();

        f.Tap(new Vector2(300f, 640f));
        f.Tap(new Vector2(420f, 640f));

        // Pressed on A, released on B: neither clicks.
        f.Pointer.Press(new Vector2(300f, 640f));
        f.Frames();
        Assert.Equal(Selectable.State.Pressed, s.A.currentState);
        // This point is still inside A's rectangle (x up to 460), but B covers it; A loses the
        // press because it is no longer the top widget there.
        f.Pointer.MoveTo(new Vector2(440f, 640f));
        f.Frames();
        Assert.Equal(Selectable.State.Normal, s.A.currentState); // slid off: A no longer looks pressed
        f.Pointer.Release();
        f.Frames();

        // The two entries come from the taps; the slide from A to B has added none.
        Assert.Equal(["A", "B"], s.Clicks);
        Assert.Equal(["ok", "item 3"], s.Screen.Calls);
        // The pointer was released at (440, 640) and rests over B.
        Assert.Equal(Selectable.State.Highlighted, s.B.currentState);

        // Hidden and shown again within a frame (a list refreshed) under a still pointer: a press still looks pressed.
        s.B.gameObject.SetActive(false);
        s.B.gameObject.SetActive(true);
        f.Frames();
        f.Pointer.Press(new Vector2(440f, 640f));
        f.Frames();
        Assert.Equal(Selectable.State.Pressed, s.B.currentState);
    }

    [Fact]
    public void ToggleFlipsOnClickAndReportsEachChange()
    {
        using var f = new UIFixture();
        var screen = new GameObject("Screen").AddComponent<ClickRecorder>();
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var toggle = UIBuilder.CreateToggle(canvas.transform, "Sound", new Vector2(0.5f, 0.5f), Vector2.Zero, "Sound", isOn: true);
        toggle.changeTarget = screen.gameObject;
        toggle.changeMethod = "OnToggle";
        f.Frames();

        f.Tap(new Vector2(360f, 640f));
        Assert.False(toggle.isOn);
        // The toggle's graphic is its mark, shown while the toggle is on.
        Assert.False(toggle.graphic!.enabled);
        f.Tap(new Vector2(360f, 640f));
        // The toggle is on again after the second tap, so this is a real change, yet it adds no
        // third report.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(["toggle False", "toggle True"], screen.Calls);
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void CopiedButtonKeepsItsHandlerByNameButNotTheTemplatesCallbacks()
    {
        using var f = new UIFixture();
        var screen = new GameObject("Screen").AddComponent<ClickRecorder>();
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var template = UIBuilder.CreateButton(canvas.transform, "Item", new Vector2(0.5f, 0.5f), new Vector2(200f, 80f), Vector2.Zero, "Buy", Color.blue);
        template.BindClick(screen.gameObject, "ON_CLICK_ITEM", 7);
        var templateClicks = 0;
        template.onClick.AddListener(() => templateClicks++);

        var copy = EngineObject.Instantiate(template.gameObject, canvas.transform).GetComponent<Button>()!;
        // Press clicks the copy directly, without pointer or frames.
        copy.Press();

        Assert.Equal(0, copy.onClick.Count);
        Assert.Equal(0, templateClicks);
        Assert.Equal(["item 7"], screen.Calls);
        // The reference must lead to the copy's own image; if it still led to the template's, the
        // copy would tint the wrong button.
        Assert.Same(copy.GetComponent<Image>(), copy.targetGraphic);
    }

    private sealed class BrokenScreen : Behaviour
    {
        private void ON_CLICK_BROKEN() => throw new InvalidOperationException("broken click handler by name");
    }

    // A screen's handler that throws is logged; the touch ends normally and the next button still works.
    [Theory]
    [InlineData(true, "broken click handler by name")]
    [InlineData(false, "broken click listener")]
    public void AFailingClickHandlerIsLoggedAndTheGameGoesOn(bool byName, string message)
    {
        using var f = new UIFixture();
        // The handlers' exceptions are to be logged and not thrown on through the frame steps,
        // since the test goes on tapping.
        f.Host.RethrowCallbackExceptions = false;
        var errors = new List<string>();
        // The sink keeps error entries that contain this case's message, so other log lines do not
        // change the count. It is declared after the fixture and therefore disposed before it.
        using var sink = Debug.AddSink((level, m) =>
        {
            if (level == LogLevel.Error && m.Contains(message, StringComparison.Ordinal))
            {
                lock (errors)
                {
                    errors.Add(m);
                }
            }
        });
        var s = new Scene(f);
        if (byName)
        {
            s.A.BindClick(new GameObject("Screen").AddComponent<BrokenScreen>().gameObject, "ON_CLICK_BROKEN");
        }
        else
        {
            s.A.onClick.AddListener(() => throw new InvalidOperationException(message));
        }

        f.Frames();
        f.Tap(new Vector2(300f, 640f));
        f.Tap(new Vector2(300f, 640f));
        f.Tap(new Vector2(360f, 240f));

        // The second tap on A shows that the failing handler stays usable, and the tap on C that
        // other buttons are unaffected.
        Assert.Equal(["A", "A", "C"], s.Clicks);
        // One error for each tap on A; C has no failing handler.
        Assert.Equal(2, errors.Count);
        f.Frames();
        Assert.False(f.UI.IsPointerClaimed(0));
    }
}

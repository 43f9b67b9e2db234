/*
 * Checks a slider's drawing, clamping, change reports and reaction to a press. The constructor
 * builds one slider on a fixture whose UI draws into a recorder, and a listener collects each
 * reported value. xUnit makes a new instance for each test case, so the slider, recorder and
 * reports start fresh and Dispose ends the host. Drawing tests set the state first and then step
 * one frame, because the recorder adds up what is drawn.
 */
using System.Numerics;
using Engine.Tests.Graphics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

[Tier(TestTier.Host)]
public sealed class SliderTests : IDisposable
{
    // A 200 x 20 bar centred in the design area: x 260..460, y 630..650.
    private readonly UIFixture ui = new();
    private readonly RecordingBackend recorder = new();
    private readonly Slider slider;
    private readonly List<float> reports = [];

    public SliderTests()
    {
        ui.UI.Backend = recorder;
        var canvas = UIBuilder.CreateCanvas("Canvas");
        slider = UIBuilder.CreateSlider(canvas.transform, "Parts", new Vector2(0.5f, 0.5f), new Vector2(200f, 20f), Vector2.Zero, Engine.Graphics.Color.green);
        // The listener is added after the slider is built, so reports holds just the changes a
        // test makes.
        slider.onValueChanged.AddListener(reports.Add);
    }

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData(0f, 260f, 0f, 270f)]
    [InlineData(0.25f, 260f, 50f, 315f)]
    [InlineData(1f, 260f, 200f, 450f)]
    public void The_fill_grows_from_the_left_and_the_handle_stays_inside_the_bar(float value, float fillX, float fillWidth, float handleX)
    {
        slider.value = value;
        ui.Frames();

        // Draw order matters here: the background is recorded first and the fill second, and at
        // value 0 the fill is left out.
        Assert.Equal(new Rect(260f, 630f, 200f, 20f), recorder.Rects[0]);
        if (fillWidth > 0f)
        {
            Assert.Equal(new Rect(fillX, 630f, fillWidth, 20f), recorder.Rects[1]);
        }
        else
        {
            Assert.Single(recorder.Rects);
        }

        var handle = Assert.Single(recorder.Circles);
        // The handle's centre travels 270..450, one radius in from either end, so 0.25 gives 270 +
        // 0.25 * 180 = 315 while the fill ends at 310.
        Assert.Equal(new Vector2(handleX, 640f), handle.Center);
        Assert.Equal(10f, handle.Radius);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.6f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_value_outside_the_range_is_clamped(float input, float expected)
    {
        // Starting from 0.5 makes each expected result a real change; NaN has to end at 0 rather
        // than be stored.
        slider.value = 0.5f;
        slider.value = input;
        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void Only_a_change_is_reported_and_the_quiet_setter_reports_none()
    {
        slider.value = 0.4f;
        slider.value = 0.4f;
        slider.SetValueWithoutNotify(0.9f);
        Assert.Equal([0.4f], reports);
        Assert.Equal(0.9f, slider.value);
    }

    [Theory]
    [InlineData(true, 0.75f)]
    [InlineData(false, 0f)]
    public void A_press_moves_an_interactable_slider_to_the_pressed_point(bool interactable, float expected)
    {
        slider.interactable = interactable;
        ui.Frames();
        ui.Tap(new Vector2(410f, 640f));
        // A press is measured over the whole bar and not over the handle's travel: (410 - 260) /
        // 200 = 0.75. The slider that is not interactable keeps its starting value of 0.
        Assert.Equal(expected, slider.value, 3);
    }

    [Fact]
    public void Without_its_handle_only_the_bars_are_drawn()
    {
        slider.showHandle = false;
        slider.value = 0.5f;
        ui.Frames();
        Assert.Empty(recorder.Circles);
        Assert.Equal(2, recorder.Rects.Count);
    }
}

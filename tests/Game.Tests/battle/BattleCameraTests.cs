/*
 * Checks three camera components by building a small scene, stepping the inherited host and
 * comparing the camera's rect or position with worked numbers. The viewport tests begin with
 * Screen, which installs a headless backend of the given size, so it has to run before a component
 * that fits itself to the screen is added. The orbit tests begin with Orbit, which wires up the
 * target before the object goes active. Game time moves only through Steps, so a test knows
 * exactly how many seconds a move has had.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The orbit camera and the viewport fitting of the battle's cameras.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleCameraTests : GameStaticsTest
{
    /// <summary>
    /// The kept area is 9:16. A height of 2340 leaves 1920 / 2340 = 0.8205 with half the rest,
    /// 0.0897, below it; a height of 2048 allows 1152 of the 1536 pixels of width, which is 0.75
    /// with 0.125 on each side.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 2340, 0f, 0.0897f, 1f, 0.8205f)]
    [InlineData(1536, 2048, 0.125f, 0f, 0.75f, 1f)]
    public void The_fixed_viewport_keeps_a_centred_portrait_area(int width, int height, float x, float y, float w, float h)
    {
        var camera = Screen(width, height).AddComponent<Camera>();
        camera.gameObject.SetActive(false);
        camera.gameObject.AddComponent<CameraRectCtrl>();
        camera.gameObject.SetActive(true);

        AssertRect(new Rect(x, y, w, h), camera.rect);
    }

    [Fact]
    public void The_fixed_viewport_stays_as_set_when_switched_off()
    {
        var go = Screen(1080, 2340);
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        // The switch has to be set while the object is inactive, because the fitting happens on
        // activation and no frame is stepped before the rect is checked.
        go.AddComponent<CameraRectCtrl>().ActivateWhenIOS = false;
        go.SetActive(true);

        AssertRect(new Rect(0f, 0f, 1f, 1f), camera.rect);
    }

    [Fact]
    public void The_band_moves_in_over_one_and_a_half_seconds_and_a_new_event_restarts_from_full_screen()
    {
        var go = Screen(1080, 2340);
        var camera = go.AddComponent<Camera>();
        var flexible = go.AddComponent<FlexibleCamRectCtrl>();
        // The band keeps its pixel height on a taller screen of the same width: 0.5173 x 2340 is
        // about 1210, as is 0.63047 x 1920 in the battle test below.
        Assert.Equal(0.5173f, flexible.m_fHeight, 3);
        Assert.Equal(0.2872f, flexible.m_fY, 3);

        JxEventListener.Broadcast(FlexibleCamRectCtrl.EventEnterIngame, true);
        // Three frames make 0.75 s of the 1.5 s move, so y is halfway from 0 to m_fY and the
        // height halfway from 1 to m_fHeight, about 0.759.
        Steps(0.25f, 3);
        AssertRect(new Rect(0f, flexible.m_fY * 0.5f, 1f, 1f - ((1f - flexible.m_fHeight) * 0.5f)), camera.rect);

        // The new move's first step runs at once with the last frame's time, then one more frame: a third of the way.
        JxEventListener.Broadcast(FlexibleCamRectCtrl.EventEnterIngame, true);
        Steps(0.25f, 1);
        AssertRect(new Rect(0f, flexible.m_fY / 3f, 1f, 1f - ((1f - flexible.m_fHeight) / 3f)), camera.rect);

        // Two more seconds outlast the move, which must then rest on its exact end values, hence
        // the comparison without a tolerance.
        Steps(0.25f, 8);
        Assert.Equal(new Rect(0f, flexible.m_fY, 1f, flexible.m_fHeight), camera.rect);

        JxEventListener.Broadcast(FlexibleCamRectCtrl.EventEnterIngame, false);
        Steps(0.25f, 8);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.rect);
    }

    [Theory]
    [InlineData(1080, 1920, 0.24062f, 0.63047f)]
    [InlineData(540, 960, 0.24062f, 0.63047f)]
    [InlineData(768, 1024, 0.24062f, 0.63047f)]
    public void In_battle_the_field_fills_the_band_between_the_counters_and_the_skill_bar(int width, int height, float y, float h)
    {
        var go = Screen(width, height);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = BattleScene.MainFieldOfView;
        go.AddComponent<FlexibleCamRectCtrl>();

        JxEventListener.Broadcast(FlexibleCamRectCtrl.EventEnterIngame, true);
        Steps(0.25f, 8);
        AssertRect(new Rect(0f, y, 1f, h), camera.rect);
        Assert.Equal(FlexibleCamRectCtrl.FieldOfView, camera.fieldOfView);

        // Back in the lobby the picture is the whole screen with the lobby's field of view.
        JxEventListener.Broadcast(FlexibleCamRectCtrl.EventEnterIngame, false);
        Steps(0.25f, 8);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.rect);
        Assert.Equal(BattleScene.MainFieldOfView, camera.fieldOfView);
    }

    /// <summary>
    /// Wrapping comes before clamping to -20..80: -400 becomes -40 and then -20, while 370 becomes
    /// 10, where clamping alone would give 80.
    /// </summary>
    [Theory]
    [InlineData(95f, 80f)]
    [InlineData(-400f, -20f)]
    [InlineData(370f, 10f)]
    [InlineData(45f, 45f)]
    public void A_written_pitch_is_wrapped_and_clamped_from_the_next_frame(float written, float shown)
    {
        var orbit = Orbit(out var target);
        orbit._y = written;
        Steps(0.02f, 1);

        Assert.Equal(shown, orbit._y, 3);
        var toCamera = orbit.transform.position - target.position;
        Assert.Equal(20f, toCamera.Length(), 3);
        Assert.Equal(MathF.Sin(shown * MathF.PI / 180f) * 20f, toCamera.Y, 3);
    }

    [Fact]
    public void SetZoom_places_the_camera_at_once_even_while_paused()
    {
        var orbit = Orbit(out var target);
        orbit.pauseUpdate = true;

        orbit.SetZoom(80f);

        Assert.Equal(80f, (orbit.transform.position - target.position).Length(), 3);
        // This distance is far past the wheel's upper limit of 234, so SetZoom must not be held to
        // that limit.
        orbit.SetZoom(1000f);
        Assert.Equal(1000f, (orbit.transform.position - target.position).Length(), 2);
    }

    [Fact]
    public void The_wheel_zooms_between_one_step_and_twice_the_battle_distance()
    {
        // Range takes a start and a count, so the second part scrolls on frames 61 to 360,
        // matching the 60 and then 300 frames stepped below.
        var lines = string.Join('\n', Enumerable.Range(1, 60).Select(i => $"{i} scroll -1"))
            + "\n" + string.Join('\n', Enumerable.Range(61, 300).Select(i => $"{i} scroll 1"));
        host.AddSystem(new InputSystem(ScriptedInputSource.Parse(lines)));
        var orbit = Orbit(out _);
        orbit._distance = 200f;
        orbit._zoomStep = 5f;

        Steps(0.02f, 60);
        Assert.Equal(2f * 117f, orbit._distance, 3);

        Steps(0.02f, 300);
        Assert.Equal(5f, orbit._distance, 3);
    }

    private GameObject Screen(int width, int height)
    {
        host.MakeCurrent();
        host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(width, height)));
        return new GameObject("camera");
    }

    private OrbitCamera Orbit(out Transform target)
    {
        host.MakeCurrent();
        target = new GameObject("target").transform;
        target.position = new Vector3(0f, 0f, 15f);
        var go = new GameObject("Main Camera");
        go.SetActive(false);
        var orbit = go.AddComponent<OrbitCamera>();
        orbit._target = target;
        go.SetActive(true);
        return orbit;
    }

    private void Steps(float dt, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(dt);
        }
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }
}

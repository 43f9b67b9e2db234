/*
 * Checks small scene components one at a time on a bare host, each test building just the objects
 * its component needs. Broadcast events, direct calls, enabling and scripted touches set them off,
 * and the host is stepped where the effect takes time. Components that read their fields on being
 * enabled are wired on an inactive object, which is switched on last. Animation builds the hidden
 * clips for the screen animation test.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Input;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The field's small scene components: screen animations, object switches, billboards and camera helpers.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleSceneComponentTests : GameStaticsTest
{
    [Fact]
    public void A_screen_animation_plays_for_its_longest_length_only_when_active_and_chosen()
    {
        host.MakeCurrent();
        var root = new GameObject("fx");
        var animator = root.AddComponent<KvSkeletonAnimator>();
        animator.eventSelected = KvSkeletonAnimator.EVENT.GAIN_GOLD;
        // The reservation serves as a probe: it must survive a broadcast that is not acted on, and
        // is cleared once the animation plays.
        animator.isReserved = true;
        animator.arrayAnimation = [Animation(root, 0.5f), Animation(root, 1.2f)];

        root.SetActive(false);
        JxEventListener.Broadcast("EVENT_FXGUI_PLAY", KvSkeletonAnimator.EVENT.GAIN_GOLD);
        Assert.True(animator.isReserved);
        root.SetActive(true);

        JxEventListener.Broadcast("EVENT_FXGUI_PLAY", KvSkeletonAnimator.EVENT.LEVEL_UP);
        Assert.All(animator.arrayAnimation, a => Assert.False(a.gameObject.activeSelf));

        JxEventListener.Broadcast("EVENT_FXGUI_PLAY", KvSkeletonAnimator.EVENT.GAIN_GOLD);
        Assert.False(animator.isReserved);
        // 11 steps reach 1.1 s, past the 0.5 s clip but short of the 1.2 s one, and both must
        // still show. Two more reach 1.3 s and hide both, so the longest clip sets the time for
        // all.
        FieldKit.Steps(host, 0.1f, 11);
        Assert.All(animator.arrayAnimation, a => Assert.True(a.gameObject.activeSelf));
        FieldKit.Steps(host, 0.1f, 2);
        Assert.All(animator.arrayAnimation, a => Assert.False(a.gameObject.activeSelf));

        // No step runs between play and stop, so the clips can only have been hidden by the stop
        // event, not by running out.
        JxEventListener.Broadcast("EVENT_FXGUI_PLAY", KvSkeletonAnimator.EVENT.GAIN_GOLD);
        JxEventListener.Broadcast("EVENT_FXGUI_STOP", KvSkeletonAnimator.EVENT.GAIN_GOLD);
        Assert.All(animator.arrayAnimation, a => Assert.False(a.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(KvEvent.EventType.SetActive, false, true)]
    [InlineData(KvEvent.EventType.SetDeactive, true, false)]
    public void An_object_switch_sets_its_object(KvEvent.EventType type, bool before, bool after)
    {
        host.MakeCurrent();
        var target = new GameObject("target");
        // Starts opposite to the expected result, so an Execute that did nothing would fail.
        target.SetActive(before);
        var e = new GameObject("switch").AddComponent<KvEvent>();
        e.eventType = type;
        e.eventObject = target;

        e.Execute();

        Assert.Equal(after, target.activeSelf);
    }

    [Fact]
    public void A_billboard_faces_the_way_the_main_camera_looks()
    {
        host.MakeCurrent();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.rotation = EngineMath.FromEuler(80f, 20f, 0f);
        var label = new GameObject("label").AddComponent<Billboard>();
        // Placed off the camera's axis, where turning toward the camera's position would give
        // another direction than copying its view.
        label.transform.position = new Vector3(5f, 1f, 10f);

        host.Step(0.02f);

        Assert.Equal(0f, Vector3.Distance(cam.transform.forward, label.transform.forward), 3);
        // Forward alone would leave the roll about the view axis open; matching up as well fixes
        // the whole rotation.
        Assert.Equal(0f, Vector3.Distance(cam.transform.up, label.transform.up), 3);
    }

    [Fact]
    public void The_lobby_camera_placement_is_applied_when_enabled()
    {
        host.MakeCurrent();
        var go = new GameObject("cam");
        // Held inactive while the fields are set, because the placement is applied on enabling and
        // would otherwise read unset values.
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        var ctrl = go.AddComponent<MainCameraCtrl>();
        ctrl.m_camera = camera;
        ctrl.m_transCamera = go.transform;
        ctrl.m_vPosision_IDLE = new Vector3(0f, 40f, -60f);
        ctrl.m_vRotation_IDLE = new Vector3(28f, 0f, 0f);
        ctrl.m_fFOV_IDLE = 35f;

        go.SetActive(true);

        Assert.Equal(new Vector3(0f, 40f, -60f), go.transform.position);
        Assert.Equal(28f, go.transform.eulerAngles.X, 3);
        Assert.Equal(35f, camera.fieldOfView);
    }

    [Fact]
    public void One_finger_moving_on_the_right_half_orbits_and_the_left_half_does_not()
    {
        host.MakeCurrent();
        host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(540, 960)));
        // The screen is 540 pixels wide, so its middle is 270: the first drag, 100 to 160, stays
        // on the left and the second, 400 to 460, on the right.
        host.AddSystem(new InputSystem(ScriptedInputSource.Parse("units pixels\n2 drag 100 500 160 500 5\n10 drag 400 500 460 500 5\n")));
        var target = new GameObject("target").transform;
        var go = new GameObject("orbiter");
        go.SetActive(false);
        var orbit = go.AddComponent<TouchOrbit>();
        orbit.target = target;
        go.SetActive(true);

        // Eight steps end before the second drag begins at frame 10, so the yaw here reflects the
        // left drag alone.
        FieldKit.Steps(host, 0.02f, 8);
        Assert.Equal(0f, orbit.x);

        FieldKit.Steps(host, 0.02f, 10);
        Assert.True(orbit.x > 0f, $"yaw {orbit.x}");
        // The test sets no distance, so 8 is the component's own; orbiting must turn around the
        // target without moving nearer or farther.
        Assert.Equal(8f, (go.transform.position - target.position).Length(), 3);
    }

    private static SkeletonAnimation Animation(GameObject root, float length)
    {
        var go = new GameObject("anim");
        go.transform.SetParent(root.transform, false);
        var a = go.AddComponent<SkeletonAnimation>();
        a.duration = length;
        // Left inactive, so a clip seen active later was switched on by the animator.
        go.SetActive(false);
        return a;
    }
}

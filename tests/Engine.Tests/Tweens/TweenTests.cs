/*
 * Checks the tweens started through Tween's static calls: moves, scales, rotations, paths, fades
 * and shakes, with their loops, stops and end callbacks. Tests that need frames make a TestHost
 * first, then create objects, start tweens, step the host by hand and read back transforms, alphas
 * and tween counts. End callbacks are named by string and land in the nested Receiver, whose list
 * shows how often they came and with what value. The number and length of the steps decide whether
 * a tween is mid-flight or finished when a test looks at it.
 */
using System.Collections;
using System.Numerics;
using Engine.Tests.Core;
using Engine.Tweens;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.Tweens;

[Tier(TestTier.Host)]
public class TweenTests
{
    /// <summary>
    /// Its private methods are reached by name through the "oncomplete" strings, so renaming one
    /// here means changing those strings too.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// A call without an argument adds null, so the length counts the calls and the items show
        /// what was passed.
        /// </summary>
        public List<object?> Calls { get; } = [];

        private void OnDone() => Calls.Add(null);

        private void OnDoneWith(string value) => Calls.Add(value);

        private void OnBroken() => throw new InvalidOperationException("broken end callback");
    }

    /// <summary>
    /// Sixty steps outlast the 0.5 s tween in every row; the shortest run is 60 x 1/60 = 1 s. A
    /// step of 0.07 does not divide 0.5: seven steps make 0.49 and the eighth 0.56, so the tween
    /// has to land on its target instead of running past it. The rows with time scale 0 can finish
    /// because they also set ignoretimescale.
    /// </summary>
    [Theory]
    [InlineData("move", 1f, false, 1f / 60f)]
    [InlineData("move", 0f, true, 1f / 60f)]
    [InlineData("move", 1f, false, 0.07f)]
    [InlineData("scale", 1f, false, 1f / 60f)]
    [InlineData("scale", 0f, true, 0.05f)]
    [InlineData("rotate", 1f, false, 1f / 60f)]
    [InlineData("path", 1f, false, 1f / 60f)]
    [InlineData("path", 0f, true, 0.033f)]
    public void TweenEndsExactlyAtItsTargetAndCallsOnCompleteOnce(string kind, float timeScale, bool realTime, float dt)
    {
        using var t = new TestHost();
        var go = new GameObject("Mover");
        go.transform.position = new Vector3(1f, 2f, 3f);
        var receiver = go.AddComponent<Receiver>();
        // The position and scale checks compare with this exactly, so a tween that stops a
        // rounding error short of it fails.
        var target = new Vector3(-4.37f, 9.13f, 0.71f);
        var args = Tween.Hash("time", 0.5f, "easetype", EaseType.EaseOutCubic, "oncomplete", "OnDone", "ignoretimescale", realTime);
        switch (kind)
        {
            case "move":
                args["position"] = target;
                Tween.MoveTo(go, args);
                break;
            case "scale":
                args["scale"] = target;
                Tween.ScaleTo(go, args);
                break;
            case "rotate":
                args["rotation"] = new Vector3(0f, 0f, 75f);
                Tween.RotateTo(go, args);
                break;
            case "path":
                // The last point is the target, so the path case shares the position check of the
                // move case.
                args["path"] = new[] { new Vector3(0f, 5f, 0f), new Vector3(3f, 5f, 2f), target };
                Tween.MoveTo(go, args);
                break;
        }

        t.Host.TimeState.TimeScale = timeScale;
        t.Host.StepFrames(60, dt);

        switch (kind)
        {
            case "scale":
                Assert.Equal(target, go.transform.localScale);
                break;
            case "rotate":
                // The angle is read back from the rotation as Euler degrees, hence three decimals
                // here instead of an exact match.
                Assert.Equal(75f, go.transform.localEulerAngles.Z, 3);
                break;
            default:
                Assert.Equal(target, go.transform.position);
                break;
        }

        Assert.Single(receiver.Calls);
        // A finished tween must also leave the object's count, or it would go on being stepped.
        Assert.Equal(0, Tween.Count(go));
    }

    [Fact]
    public void GameTimeTweenHoldsAtTimeScaleZeroAndCallsTheGivenTargetWithItsArgument()
    {
        using var t = new TestHost();
        var go = new GameObject("Mover");
        var other = new GameObject("Other").AddComponent<Receiver>();
        // The mover has no Receiver; "oncompletetarget" sends the call to the other object, and
        // "oncompleteparams" supplies the string that OnDoneWith records.
        Tween.MoveTo(go, Tween.Hash("position", new Vector3(10f, 0f, 0f), "time", 0.2f, "oncomplete", "OnDoneWith", "oncompletetarget", other.gameObject, "oncompleteparams", "box"));

        t.Host.TimeState.TimeScale = 0f;
        // Without ignoretimescale the tween runs on game time, so even 120 frames at scale 0 must
        // neither move the object nor call back.
        t.Frames(120);
        Assert.Equal(Vector3.Zero, go.transform.position);
        Assert.Empty(other.Calls);

        t.Host.TimeState.TimeScale = 1f;
        t.Frames(30);
        Assert.Equal(new Vector3(10f, 0f, 0f), go.transform.position);
        Assert.Equal(["box"], other.Calls);
    }

    [Theory]
    [InlineData(LoopType.Loop)]
    [InlineData(LoopType.PingPong)]
    public void LoopingMoveRepeatsAndCallsOnCompleteEachPass(LoopType loop)
    {
        using var t = new TestHost();
        var go = new GameObject("Coin");
        var receiver = go.AddComponent<Receiver>();
        // One pass lifts the object by 2.5 in 0.5 s, which is ten steps of 0.05 s.
        Tween.MoveBy(go, Tween.Hash("y", 2.5f, "time", 0.5f, "looptype", loop, "easetype", "linear", "islocal", true, "oncomplete", "OnDone"));

        t.Host.StepFrames(15, 0.05f); // 0.75 s: half way through the second pass
        // Both loop types are at the same height here: Loop has started again from 0 and climbed
        // to 1.25, PingPong has come down from 2.5 to 1.25.
        var y = go.transform.localPosition.Y;
        Assert.Equal(loop == LoopType.Loop ? 1.25f : 1.25f, y, 3);
        t.Host.StepFrames(5, 0.05f); // 1.0 s: end of the second pass
        // At the exact end of a pass Loop still shows the end value, 2.5, and has not yet jumped
        // back to 0; PingPong has returned to 0.
        Assert.Equal(loop == LoopType.Loop ? 2.5f : 0f, go.transform.localPosition.Y, 3);
        // The backward pass of PingPong counts as a pass of its own, so two calls are due for
        // either type.
        Assert.Equal(2, receiver.Calls.Count);
        Assert.Equal(1, Tween.Count(go));
    }

    [Fact]
    public void StopRecursiveEndsTheTweensOfTheWholeSubtree()
    {
        using var t = new TestHost();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        var grandchild = new GameObject("Grandchild");
        grandchild.transform.SetParent(child.transform, false);
        var sibling = new GameObject("Sibling");
        foreach (var go in new[] { root, child, grandchild, sibling })
        {
            Tween.ScaleTo(go, new Vector3(3f, 3f, 3f), 1f);
        }

        t.Frames(10);
        // Without includeChildren just the child's own tween ends; the grandchild keeps its one.
        Tween.Stop(child);
        Assert.Equal(0, Tween.Count(child));
        Assert.Equal(1, Tween.Count(grandchild));

        // The child between them has no tween left, so the stop has to walk the hierarchy and not
        // halt at an object without tweens.
        Tween.Stop(root, includeChildren: true);
        // Taken after the stop and part of the way to 3, so a tween still alive would change it
        // within the next 60 frames.
        var frozen = grandchild.transform.localScale;
        t.Frames(60);

        Assert.Equal(0, Tween.Count(root) + Tween.Count(grandchild));
        Assert.Equal(frozen, grandchild.transform.localScale);
        // The sibling lies outside the stopped subtree and runs to its end, which shows that the
        // frames were enough to finish.
        Assert.Equal(new Vector3(3f, 3f, 3f), sibling.transform.localScale);
    }

    [Fact]
    public void FadesDriveEveryGraphicBelowTheObject()
    {
        using var t = new TestHost();
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var panel = UIBuilder.CreateImage(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero, Engine.Graphics.Color.white);
        var label = UIBuilder.CreateText(panel.transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(100f, 40f), Vector2.Zero, "hi");
        // A different alpha from the panel's, to tell apart "back to its own value" and "set to
        // the panel's value".
        label.alpha = 0.5f;

        // FadeFrom starts at the given alpha and ends at the value each graphic had before: 1 for
        // the panel, 0.5 for the label.
        Tween.FadeFrom(panel.gameObject, Tween.Hash("alpha", 0f, "time", 0.25f, "easetype", "linear"));
        t.Frames(1);
        Assert.True(panel.alpha < 0.2f);
        t.Frames(30);
        Assert.Equal(1f, panel.alpha);
        Assert.Equal(0.5f, label.alpha);

        // FadeTo takes one end value for both graphics, so the label's own 0.5 no longer matters.
        Tween.FadeTo(panel.gameObject, Tween.Hash("alpha", 0f, "time", 0.25f));
        t.Frames(30);
        Assert.Equal(0f, panel.alpha);
        Assert.Equal(0f, label.alpha);
    }

    [Fact]
    public void ShakeRotationReturnsExactlyToTheStartAndScaleFromEndsAtTheCurrentScale()
    {
        using var t = new TestHost();
        var cam = new GameObject("Camera");
        cam.transform.localEulerAngles = new Vector3(30f, 0f, 0f);
        var start = cam.transform.localRotation;
        Tween.ShakeRotation(cam, new Vector3(2.5f, 2.5f, 2.5f), 0.5f);
        t.Frames(5);
        // Partway through the 0.5 s shake the camera must be displaced, otherwise the return
        // checked below would prove nothing.
        Assert.NotEqual(start, cam.transform.localRotation);
        t.Frames(60);
        Assert.Equal(30f, cam.transform.localEulerAngles.X, 3);

        var digit = new GameObject("Digit");
        digit.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        // ScaleFrom reads the current 1.5 as its end and starts at 0.15, so the scale has to be
        // set before this call.
        Tween.ScaleFrom(digit, Tween.Hash("scale", new Vector3(0.15f, 0.15f, 0.15f), "time", 0.3f, "easetype", EaseType.EaseOutCubic));
        t.Frames(1);
        Assert.True(digit.transform.localScale.X < 1f);
        t.Frames(30);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), digit.transform.localScale);
    }

    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(0.15f, 0.02f)]
    [InlineData(3.75f, 1f / 60f)]
    public void SmoothStepKeepsTheDampedFractionOfTheDistance(float time, float dt)
    {
        // For time 1 and dt 0.02, x = 0.04 / 0.05 = 0.8 and keep = 1.8 / 2.2275, about 0.808, so
        // 10 becomes about 8.08. A shorter time gives a larger x and keeps less of the distance.
        var x = 2f * dt / (0.05f * time);
        var keep = (1f + x) / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var next = Tween.SmoothStep(new Vector3(10f, 20f, 30f), Vector3.Zero, time, dt);
        // The target is zero, so the remaining distance is the position itself. The match is
        // exact: regrouping the float operations above can break it by a rounding step.
        Assert.Equal(new Vector3(10f, 20f, 30f) * keep, next);
    }

    [Fact]
    public void TableRejectsANameTwice()
    {
        var table = Tween.Hash("time", 1f);
        Assert.Throws<ArgumentException>(() => table.Add("time", 2f));
        // A name without a value is refused as well, so arguments must come in pairs.
        Assert.Throws<ArgumentException>(() => Tween.Hash("time"));
        Assert.IsType<Hashtable>(table);
    }

    // A pooled coin put away mid-flight must not land (and credit its gold) while it is out of play.
    [Theory]
    [InlineData("deactivated")]
    [InlineData("parent-deactivated")]
    [InlineData("destroyed")]
    public void TweenOnAnObjectPutAwayHoldsAndNeverCallsBackOutOfPlay(string how)
    {
        using var t = new TestHost();
        var root = new GameObject("Root");
        var go = new GameObject("Coin");
        go.transform.SetParent(root.transform, false);
        var receiver = go.AddComponent<Receiver>();
        var target = new Vector3(5f, 0f, 0f);
        Tween.MoveTo(go, Tween.Hash("position", target, "time", 0.2f, "easetype", "linear", "oncomplete", "OnDone"));
        // Six frames leave the 0.2 s tween in mid-flight; the position held from here is neither
        // the start nor the target.
        t.Frames(6);
        var held = go.transform.position;
        switch (how)
        {
            case "deactivated":
                go.SetActive(false);
                break;
            case "parent-deactivated":
                root.SetActive(false);
                break;
            default:
                EngineObject.Destroy(go);
                break;
        }

        t.Frames(60);
        Assert.Empty(receiver.Calls);
        if (how == "destroyed")
        {
            // The object is gone, so the count is taken over the host's whole tween system, where
            // nothing may remain.
            Assert.Equal(0, TweenSystem.For(t.Host).Count);
            return;
        }

        Assert.Equal(held, go.transform.position);
        // Both objects are switched on whichever one was put away, so one path serves both cases;
        // the tween then goes on to its target and calls back once.
        go.SetActive(true);
        root.SetActive(true);
        t.Frames(60);
        Assert.Equal(target, go.transform.position);
        Assert.Single(receiver.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShakeCutShortByANewShakeLeavesNoOffsetBehind(bool rotation)
    {
        using var t = new TestHost();
        var cam = new GameObject("Camera");
        cam.transform.localEulerAngles = new Vector3(30f, 0f, 0f);
        cam.transform.localPosition = new Vector3(0f, 10f, -5f);
        // Both values are kept, so the test also notices a shake that disturbs the one it was not
        // asked to change.
        var rest = (cam.transform.localEulerAngles, cam.transform.localPosition);
        var amount = new Vector3(5f, 5f, 5f);
        // The second shake starts ten frames into the first, while the camera is displaced. Had it
        // taken that pose as its rest, the camera would end there and not at the pose stored
        // above.
        for (var i = 0; i < 2; i++)
        {
            if (rotation)
            {
                Tween.ShakeRotation(cam, amount, 1f);
            }
            else
            {
                Tween.ShakePosition(cam, Tween.Hash("amount", amount, "time", 1f));
            }

            t.Frames(10);
        }

        t.Frames(60);
        Assert.True(Vector3.Distance(rest.localEulerAngles, cam.transform.localEulerAngles) < 1e-3f, $"{cam.transform.localEulerAngles}");
        Assert.True(Vector3.Distance(rest.localPosition, cam.transform.localPosition) < 1e-4f, $"{cam.transform.localPosition}");
    }

    [Fact]
    public void AFailingEndCallbackIsLoggedAndTheOtherTweensGoOn()
    {
        using var t = new TestHost();
        // The exception from OnBroken is expected here and must not be thrown on through the frame
        // steps to the test.
        t.Host.RethrowCallbackExceptions = false;
        var broken = new GameObject("Broken");
        broken.AddComponent<Receiver>();
        var other = new GameObject("Other");
        var receiver = other.AddComponent<Receiver>();
        Tween.MoveTo(broken, Tween.Hash("position", Vector3.One, "time", 0.1f, "oncomplete", "OnBroken"));
        // Same duration as the broken one and started after it, so both are due to end together
        // and the throw must not cost this tween its end or its callback.
        Tween.MoveTo(other, Tween.Hash("position", Vector3.One, "time", 0.1f, "oncomplete", "OnDone"));

        t.Frames(10);

        Assert.Equal(Vector3.One, broken.transform.position);
        Assert.Equal(Vector3.One, other.transform.position);
        Assert.Single(receiver.Calls);
        // The tween whose callback threw has to be removed too, or it could end and throw again on
        // a later frame.
        Assert.Equal(0, TweenSystem.For(t.Host).Count);
    }
}

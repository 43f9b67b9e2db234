/*
 * Tests two ways in which popups get closed: the list of close actions kept by KvSceneManager, and
 * light popups that close by themselves after a time or at an input. Each test builds its
 * components on a fresh host, and the popup test drives them with scripted input and 0.05 second
 * steps while game time stands still.
 */
using Engine;
using Engine.Input;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class CloseStackAndLightPopupTests : IDisposable
{
    private readonly EngineHost host;

    public CloseStackAndLightPopupTests()
    {
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
    }

    public void Dispose()
    {
        // The popup test sets the scale to 0; it is put back before the host goes, so later tests
        // do not start paused.
        Time.timeScale = 1f;
        host.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void Close_actions_are_equal_when_they_call_the_same_method_on_the_same_object()
    {
        // Naming a method makes a delegate, and two delegates are equal when target and method are
        // equal. Four registrations therefore leave three entries, and the second removal of
        // a.Close finds nothing and changes nothing.
        var scenes = new GameObject("SceneManager").AddComponent<KvSceneManager>();
        Assert.Same(scenes, KvSceneManager.Static);
        var a = new Closer();
        var b = new Closer();
        scenes.RegisterClose(a.Close);
        scenes.RegisterClose(a.Close);
        scenes.RegisterClose(b.Close);
        scenes.RegisterClose(a.Other);
        Assert.Equal(3, scenes.PopupCount());

        scenes.UnregisterClose(a.Close);
        scenes.UnregisterClose(a.Close);
        Assert.Equal([new Action(b.Close), a.Other], scenes.listCloseFunction);
        scenes.UnregisterCloseAll();
        Assert.Equal(0, scenes.PopupCount());

        EngineObject.Destroy(scenes.gameObject);
        host.Step(0.016f);
        Assert.Null(KvSceneManager.Static);
    }

    /// <summary>
    /// The time limit lies between 2.9 and 3.05 seconds. With clickClose alone ten seconds pass
    /// without closing, while a key or a touch ends the popup within one second.
    /// </summary>
    [Theory]
    [InlineData(true, false, "", 2.9f, true)]
    [InlineData(true, false, "", 3.05f, false)]
    [InlineData(false, true, "", 10f, true)]
    [InlineData(false, true, "2 keydown Space", 1f, false)]
    [InlineData(false, true, "2 down 100 100", 1f, false)]
    public void Light_popups_close_after_their_real_time_or_at_a_touch(bool autoClose, bool clickClose, string input, float seconds, bool stillOpen)
    {
        InputSystem.Of(host).Source = ScriptedInputSource.Parse(input);
        // With game time stopped, only a popup that counts real time can reach its limit.
        Time.timeScale = 0f;
        var popup = new GameObject("Tip").AddComponent<KvUIPopup>();
        popup.autoClose = autoClose;
        popup.clickClose = clickClose;
        Assert.True(KvUIPopup.IsThereAny());
        for (var t = 0f; t < seconds; t += 0.05f)
        {
            host.Step(0.05f);
        }

        Assert.Equal(stillOpen, popup.gameObject.activeSelf);
        Assert.Equal(stillOpen, KvUIPopup.IsThereAny());

        if (!stillOpen)
        {
            // Shown again, it counts its time afresh.
            popup.gameObject.SetActive(true);
            // Without this reset the popup would close again at once, since its old time was
            // already past the limit. The list must hold it once, not twice.
            Assert.Equal(0f, popup.eplasedTime);
            Assert.Same(popup, Assert.Single(KvUIPopup.listActivae));
        }
    }

    /// <summary>
    /// Two methods on two objects give delegates that differ by target or by method.
    /// </summary>
    private sealed class Closer
    {
        public void Close()
        {
        }

        public void Other()
        {
        }
    }
}

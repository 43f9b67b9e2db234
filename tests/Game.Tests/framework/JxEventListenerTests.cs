/*
 * Tests the event bus JxEventListener, which calls the method of a registered component that bears
 * the event's name: Broadcast reaches the registered listeners, BroadcastToTarget those on one
 * object. The nested component classes differ in how they declare their handlers. Make hands each
 * of them the test's own _calls list, where handlers write "label:what", so one list shows the
 * order across components. Since the bus is static, the statics are reset before and after each
 * test, and refused calls are checked through the captured log.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class JxEventListenerTests : IDisposable
{
    private readonly EngineHost _host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    private readonly LogCapture _log = new();
    private readonly List<string> _calls = [];

    /// <summary>
    /// Runs after the field initialisers, so the host and the log capture already exist when the
    /// statics are reset.
    /// </summary>
    public JxEventListenerTests() => GameStatics.Reset();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        GameStatics.Reset();
    }

    // Which classes get registered, and which operation reaches their handler.
    [Theory]
    [InlineData(typeof(Probe), true, true, true)]
    [InlineData(typeof(OwnPrivate), true, true, true)]
    [InlineData(typeof(StaticHandler), true, true, true)]
    [InlineData(typeof(ProtectedTwoUp), true, true, true)]
    [InlineData(typeof(DerivedOfPrivate), true, false, true)]
    [InlineData(typeof(TwoBelowPrivate), false, false, false)]
    [InlineData(typeof(LowerCaseHandler), false, false, false)]
    [InlineData(typeof(NoHandler), false, false, false)]
    public void Handler_lookup_decides_registration_and_reach(Type kind, bool registered, bool byBroadcast, bool byTarget)
    {
        // A static handler has no instance and so no Calls list; its class-wide list is pointed at
        // this test's list instead.
        StaticHandler.StaticCalls = _calls;
        var listener = Make(kind, "listener");

        JxEventListener.AddListener("EVENT_PING", listener);
        JxEventListener.Broadcast("EVENT_PING", []);
        // Comparing with exactly 1 also catches a handler called twice. DerivedOfPrivate is the
        // split case: a private handler on its direct base is enough for registration and for
        // BroadcastToTarget, but Broadcast does not reach it.
        var reachedByBroadcast = _calls.Count == 1;
        _calls.Clear();
        JxEventListener.BroadcastToTarget("EVENT_PING", listener.gameObject, []);

        Assert.Equal(registered, JxEventListener.RecordsOf("EVENT_PING").Count == 1);
        Assert.Equal((byBroadcast, byTarget), (reachedByBroadcast, _calls.Count == 1));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Handlers_are_called_in_registration_order_and_once_per_component()
    {
        var a = Make<Probe>("a");
        var b = Make<Probe>("b");
        var c = Make<Probe>("c");
        // The second a is ignored and keeps its first place. Removing b leaves a, c, and adding it
        // again gives a, c, b.
        foreach (var p in new[] { a, b, c, a })
        {
            JxEventListener.AddListener("EVENT_PING", p);
        }

        // Removing and registering again moves a component to the end.
        JxEventListener.RemoveListener(b);
        JxEventListener.AddListener("EVENT_PING", b);
        JxEventListener.Broadcast("EVENT_PING", []);

        Assert.Equal(["a:PING", "c:PING", "b:PING"], _calls);
    }

    /// <summary>
    /// An enum value is accepted for an int parameter, but a long is refused, as is a wrong number
    /// of arguments. Both routes give the same reasons and differ only in the log level: an error
    /// from Broadcast, a warning from BroadcastToTarget.
    /// </summary>
    [Theory]
    [InlineData(false, new object?[] { 3, "x" }, null)]
    [InlineData(false, new object?[] { KvTestShade.Dark, "x" }, null)]
    [InlineData(false, new object?[] { 3 }, " has different number of parameters.")]
    [InlineData(false, new object?[] { "x", 3 }, " has wrong parameter matches.")]
    [InlineData(false, new object?[] { 3L, "x" }, " has wrong parameter matches.")]
    [InlineData(true, new object?[] { 3 }, " has different number of parameters.")]
    [InlineData(true, new object?[] { "x", 3 }, " has wrong parameter matches.")]
    public void A_refused_call_is_logged_once_and_the_pass_goes_on(bool toTarget, object?[] args, string? refusal)
    {
        var refuser = Make<Probe>("refuser");
        // The follower's handler takes as many arguments as are sent, each typed object, so it
        // accepts every case; its entry proves that the pass went on after the refusal. It shares
        // the refuser's object so that the targeted pass reaches it too.
        var follower = Make(args.Length == 1 ? typeof(AnyOne) : typeof(AnyPair), "follower", refuser.gameObject);
        JxEventListener.AddListener("EVENT_TWO", refuser);
        JxEventListener.AddListener("EVENT_TWO", follower);

        if (toTarget)
        {
            JxEventListener.BroadcastToTarget("EVENT_TWO", refuser.gameObject, args);
        }
        else
        {
            JxEventListener.Broadcast("EVENT_TWO", args);
        }

        var logged = _log.Of(toTarget ? LogLevel.Warning : LogLevel.Error).ToList();
        if (refusal is null)
        {
            // The conversion covers the enum case: Dark arrives as 1, so the expected entry is
            // "TWO 1 x".
            Assert.Equal(["refuser:TWO " + Convert.ToInt32(args[0]) + " x", "follower:ANY"], _calls);
            Assert.Empty(logged);
        }
        else
        {
            Assert.Equal(["follower:ANY"], _calls);
            var line = Assert.Single(logged);
            Assert.StartsWith("Target Method: EVENT_TWO" + refusal, line, StringComparison.Ordinal);
            Assert.Contains("refuser", line, StringComparison.Ordinal);
        }

        Assert.Empty(_log.Of(toTarget ? LogLevel.Error : LogLevel.Warning));
    }

    // The overloads of one and two arguments bind a call once per class; it must choose as the reflection path does.
    [Theory]
    [InlineData(0, "float 3")]
    [InlineData(1, "object s")]
    [InlineData(2, "shade Dark t")]
    [InlineData(3, "shade Dark t")]
    [InlineData(4, "float 0")]
    [InlineData(5, "float 5")]
    [InlineData(6, "pair 2 3")]
    public void Unboxed_broadcasts_reach_the_overload_the_boxed_ones_reach(int sent, string expected)
    {
        // An int widens to the float overload, which wins over the object overload on the base
        // class, and only the string falls through to object. An int 1 before a text becomes Dark.
        // Null also goes to the float overload, as 0. A boxed 5 is matched by its runtime type,
        // and 2 with 3L meets the long pair.
        var mixer = Make<Mixer>("m");
        JxEventListener.AddListener("EVENT_MIX", mixer);
        (Action Typed, object?[] Boxed) pick = sent switch
        {
            0 => (() => JxEventListener.Broadcast("EVENT_MIX", 3), new object?[] { 3 }),
            1 => (() => JxEventListener.Broadcast("EVENT_MIX", "s"), ["s"]),
            2 => (() => JxEventListener.Broadcast("EVENT_MIX", KvTestShade.Dark, "t"), [KvTestShade.Dark, "t"]),
            3 => (() => JxEventListener.Broadcast("EVENT_MIX", 1, "t"), [1, "t"]),
            4 => (() => JxEventListener.Broadcast("EVENT_MIX", (string?)null), [null]),
            5 => (() => JxEventListener.Broadcast("EVENT_MIX", (object)5), [5]),
            _ => (() => JxEventListener.BroadcastToTarget("EVENT_MIX", mixer.gameObject, 2, 3L), [2, 3L]),
        };

        // The first call makes the binding and the second reuses it; the boxed call below then
        // goes by reflection, and all three must leave the same entry.
        pick.Typed();
        pick.Typed();
        if (sent == 6)
        {
            JxEventListener.BroadcastToTarget("EVENT_MIX", mixer.gameObject, pick.Boxed);
        }
        else
        {
            JxEventListener.Broadcast("EVENT_MIX", pick.Boxed);
        }

        Assert.Equal(Enumerable.Repeat("m:" + expected, 3), _calls);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throwing_handler_ends_the_pass_and_reaches_the_sender(bool toTarget)
    {
        var before = Make<Probe>("before");
        // All three components sit on one object, so the targeted pass meets them in the same
        // order as the broadcast.
        var thrower = Make<Thrower>("thrower", before.gameObject);
        var after = Make<Probe>("after", before.gameObject);
        foreach (var c in new Component[] { before, thrower, after })
        {
            JxEventListener.AddListener("EVENT_PING", c);
        }

        void Raise()
        {
            if (toTarget)
            {
                JxEventListener.BroadcastToTarget("EVENT_PING", before.gameObject, []);
            }
            else
            {
                JxEventListener.Broadcast("EVENT_PING", []);
            }
        }

        // Assert.Throws wants the exact type, so the handler's own exception must arrive unwrapped
        // and not inside a TargetInvocationException.
        var thrown = Assert.Throws<InvalidOperationException>(Raise);
        Assert.Equal("thrower failed", thrown.Message);
        Assert.Equal(["before:PING"], _calls);
        Assert.Empty(_log.Lines);

        // The bus is still sound afterwards.
        JxEventListener.RemoveListener(thrower);
        Raise();
        // The first entry is left from the pass that broke off; the other two come from the second
        // pass, which now gets as far as after.
        Assert.Equal(["before:PING", "before:PING", "after:PING"], _calls);
    }

    [Fact]
    public void Changes_made_by_a_handler_take_effect_from_the_next_broadcast()
    {
        var late = Make<Probe>("late");
        var newcomer = Make<Probe>("newcomer");
        var changer = Make<Changer>("changer");
        // The changer is registered first, so its changes happen while late is still to be called.
        // The running pass keeps to the listeners it started with: late is called although it has
        // been removed, and newcomer has to wait.
        changer.OnPing = () =>
        {
            JxEventListener.AddListener("EVENT_PING", newcomer);
            JxEventListener.RemoveListener(late);
        };
        JxEventListener.AddListener("EVENT_PING", changer);
        JxEventListener.AddListener("EVENT_PING", late);

        JxEventListener.Broadcast("EVENT_PING", []);
        Assert.Equal(["changer:PING", "late:PING"], _calls);

        _calls.Clear();
        // Without its action the changer alters nothing more, so the second pass shows only the
        // effect of the first one's changes.
        changer.OnPing = null;
        JxEventListener.Broadcast("EVENT_PING", []);
        Assert.Equal(["changer:PING", "newcomer:PING"], _calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_broadcast_inside_a_handler_leaves_the_outer_pass_intact(bool outerToTarget)
    {
        var changer = Make<Changer>("changer");
        var sibling = Make<Probe>("sibling", changer.gameObject);
        var other = Make<Probe>("other");
        var depth = 0;
        changer.OnPing = () =>
        {
            // The inner broadcast calls the changer again; counting the depth stops it from
            // broadcasting a second time and recursing without end.
            if (depth++ == 0)
            {
                JxEventListener.Broadcast("EVENT_PING", []);
                // An inner event with arguments checks that the outer pass, which has none, is not
                // disturbed by them.
                JxEventListener.Broadcast("EVENT_TWO", 5, "in");
            }
        };
        JxEventListener.AddListener("EVENT_PING", changer);
        JxEventListener.AddListener("EVENT_PING", sibling);
        JxEventListener.AddListener("EVENT_PING", other);
        JxEventListener.AddListener("EVENT_TWO", other);

        if (outerToTarget)
        {
            JxEventListener.BroadcastToTarget("EVENT_PING", changer.gameObject, []);
        }
        else
        {
            JxEventListener.Broadcast("EVENT_PING", []);
        }

        string[] inner = ["changer:PING", "sibling:PING", "other:PING", "other:TWO 5 in"];
        // The outer pass resumes after the changer. A targeted one has only sibling left, since
        // other sits on a different object.
        string[] outerRest = outerToTarget ? ["sibling:PING"] : ["sibling:PING", "other:PING"];
        Assert.Equal(["changer:PING", .. inner, .. outerRest], _calls);
    }

    [Fact]
    public void A_destroyed_listener_is_pruned_from_every_event_when_one_of_them_is_raised()
    {
        var gone = Make<Probe>("gone");
        var stays = Make<Probe>("stays");
        foreach (var name in new[] { "EVENT_PING", "EVENT_TWO" })
        {
            JxEventListener.AddListener(name, gone);
            JxEventListener.AddListener(name, stays);
        }

        EngineObject.DestroyImmediate(gone.gameObject);

        // An event the dead listener never joined prunes nothing.
        JxEventListener.Broadcast("EVENT_NOBODY", []);
        // Both records are still there: destroying an object does not unregister it, and dead
        // listeners are dropped only when a pass comes upon them.
        Assert.Equal(2, JxEventListener.RecordsOf("EVENT_TWO").Count);

        JxEventListener.Broadcast("EVENT_PING", []);

        Assert.Equal(["stays:PING"], _calls);
        // EVENT_TWO was not raised, yet its dead record is gone as well, because finding the dead
        // listener once clears it from all its events.
        Assert.All(new[] { "EVENT_PING", "EVENT_TWO" }, name => Assert.Equal([stays], JxEventListener.RecordsOf(name).Select(r => r.listener)));
    }

    [Fact]
    public void Removal_by_component_and_by_handler_name()
    {
        var both = Make<Probe>("both");
        JxEventListener.AddListener("EVENT_PING", both);
        JxEventListener.AddListener("EVENT_TWO", both);

        // Naming the event removes that one registration and leaves EVENT_PING alone. The two
        // calls below, with an unknown event and an unregistered component, must do nothing.
        JxEventListener.RemoveListener("EVENT_TWO", both);
        JxEventListener.RemoveListener("EVENT_MISSING", both);
        JxEventListener.RemoveListener(Make<Probe>("stranger"));
        Assert.Equal((1, 0), (JxEventListener.RecordsOf("EVENT_PING").Count, JxEventListener.RecordsOf("EVENT_TWO").Count));

        JxEventListener.RemoveListener(both);
        Assert.Empty(JxEventListener.RecordsOf("EVENT_PING"));
    }

    [Fact]
    public void BroadcastToTarget_reaches_only_the_target_objects_listeners()
    {
        var mine = Make<Probe>("mine");
        var also = Make<OwnPrivate>("also", mine.gameObject);
        var theirs = Make<Probe>("theirs");
        // Registered first on purpose: the targeted pass has to skip it and still reach the two
        // components that share the target object.
        JxEventListener.AddListener("EVENT_PING", theirs);
        JxEventListener.AddListener("EVENT_PING", mine);
        JxEventListener.AddListener("EVENT_PING", also);

        JxEventListener.BroadcastToTarget("EVENT_PING", mine.gameObject, []);

        Assert.Equal(["mine:PING", "also:PING"], _calls);
    }

    [Fact]
    public void Missing_names_listeners_and_events_are_silent()
    {
        JxEventListener.AddListener("", Make<Probe>("empty"));
        JxEventListener.AddListener("EVENT_PING", null!);
        JxEventListener.Broadcast("EVENT_NOBODY", []);
        JxEventListener.Broadcast("EVENT_NOBODY", null);
        JxEventListener.BroadcastToTarget("EVENT_NOBODY", new GameObject("x"), null);

        // Assert.Empty fails on null, so RecordsOf has to give an empty collection for an event
        // without listeners.
        Assert.Empty(JxEventListener.RecordsOf("EVENT_PING"));
        Assert.Empty(JxEventListener.RecordsOf(""));
        Assert.Empty(_calls);
        Assert.Empty(_log.Lines);
    }

    private T Make<T>(string name, GameObject? on = null)
        where T : Recorder => (T)Make(typeof(T), name, on);

    /// <summary>
    /// With on given, the component joins an existing object, so its label can differ from the
    /// object's name. Label and Calls are set only after AddComponent returns and are not yet there
    /// while the component is being added.
    /// </summary>
    private Recorder Make(Type kind, string name, GameObject? on = null)
    {
        var component = (Recorder)(on ?? new GameObject(name)).AddComponent(kind);
        component.Label = name;
        component.Calls = _calls;
        return component;
    }

    public class Recorder : Behaviour
    {
        public string Label = "";
        public List<string> Calls = [];

        protected void Note(string what) => Calls.Add(Label + ":" + what);
    }

    /// <summary>
    /// The handler names are the event names themselves, since the bus looks a method up by that
    /// text; renaming one breaks its registration.
    /// </summary>
    public class Probe : Recorder
    {
        public void EVENT_PING() => Note("PING");

        public void EVENT_TWO(int a, string b) => Note($"TWO {a} {b}");
    }

    public class AnyOne : Recorder
    {
        public void EVENT_TWO(object? a) => Note("ANY");
    }

    /// <summary>
    /// Object parameters take any pair of values. The entry is a plain ANY, so expectations need
    /// not vary with the arguments.
    /// </summary>
    public class AnyPair : Recorder
    {
        public void EVENT_TWO(object? a, object? b) => Note("ANY");
    }

    /// <summary>
    /// The object overload sits on a base class, so the choice among overloads has to look across
    /// the inheritance chain.
    /// </summary>
    public class MixerBase : Recorder
    {
        public void EVENT_MIX(object? a) => Note($"object {a}");
    }

    public class Mixer : MixerBase
    {
        public void EVENT_MIX(float v) => Note($"float {v}");

        public void EVENT_MIX(KvTestShade shade, string text) => Note($"shade {shade} {text}");

        public void EVENT_MIX(long a, long b) => Note($"pair {a} {b}");
    }

    public class OwnPrivate : Recorder
    {
        private void EVENT_PING() => Note("PING");
    }

    public class StaticHandler : Recorder
    {
        /// <summary>
        /// Shared by the whole class, so a test that uses it has to assign its own list first.
        /// </summary>
        public static List<string> StaticCalls = [];

        public static void EVENT_PING() => StaticCalls.Add("static:PING");
    }

    /// <summary>
    /// Protected methods are inherited, so the handler is still found two classes further down, in
    /// contrast to the private one below.
    /// </summary>
    public class ProtectedBase : Recorder
    {
        protected void EVENT_PING() => Note("PING");
    }

    public class ProtectedMiddle : ProtectedBase;

    public class ProtectedTwoUp : ProtectedMiddle;

    /// <summary>
    /// Reflection on a derived class does not return a base's private methods. The expected results
    /// show one extra step up: the direct child can be registered, the grandchild cannot.
    /// </summary>
    public class PrivateBase : Recorder
    {
        private void EVENT_PING() => Note("PING");
    }

    public class DerivedOfPrivate : PrivateBase;

    public class TwoBelowPrivate : DerivedOfPrivate;

    /// <summary>
    /// The lookup is case-sensitive, so this class counts as having no handler.
    /// </summary>
    public class LowerCaseHandler : Recorder
    {
        public void event_ping() => Note("ping");
    }

    public class NoHandler : Recorder;

    /// <summary>
    /// Throws without writing an entry, so the call list shows only the handlers around it.
    /// </summary>
    public class Thrower : Recorder
    {
        public void EVENT_PING() => throw new InvalidOperationException("thrower failed");
    }

    public class Changer : Recorder
    {
        public Action? OnPing;

        /// <summary>
        /// The entry is written before the action runs, so the changer's own line precedes whatever
        /// a nested broadcast adds.
        /// </summary>
        public void EVENT_PING()
        {
            Note("PING");
            OnPing?.Invoke();
        }
    }
}

/// <summary>
/// Dark has the value 1, which is why an int 1 is expected to arrive as Dark, and Dark as an int 1.
/// </summary>
public enum KvTestShade
{
    Light,
    Dark,
}

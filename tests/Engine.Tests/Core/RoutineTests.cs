/*
 * Tests coroutines and main-thread dispatch on a headless host that moves only when a test steps
 * it. Runner supplies routines that write to a Log, and the tests compare that log, or a handle's
 * IsDone, after a known number of frames. StartCoroutine runs the first step at once and later
 * steps need frames, so the expected logs depend on where Frames is called. LateStarter and
 * ContextProbe cover routines begun during teardown and the synchronization context seen by
 * callbacks. The last tests cover tasks, Send and Enqueue on the host's MainThread.
 */
using System.Collections;
using Tests.Shared;

namespace Engine.Tests.Core;

[Tier(TestTier.Host)]
public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Log { get; } = [];

        public IEnumerator Count(string label, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Log.Add($"{label}{i}");
                yield return null;
            }
        }

        /// <summary>
        /// Started only through its name in a string, which shows that private routines are
        /// reachable and that the argument is passed on: 5 logs as "private:5".
        /// </summary>
        private IEnumerator PRIVATE_STATE(object arg)
        {
            Log.Add("private:" + arg);
            yield return null;
            Log.Add("private-end");
        }

        public IEnumerator GameWait(float s)
        {
            yield return new WaitForSeconds(s);
            Log.Add("game");
        }

        public IEnumerator RealWait(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Log.Add("real");
        }

        /// <summary>
        /// Waits in both supported ways: by yielding a bare enumerator, which is run as a nested
        /// routine, and by yielding the handle of a routine already started.
        /// </summary>
        public IEnumerator Outer()
        {
            Log.Add("outer-start");
            yield return Inner();
            Log.Add("outer-after-inner");
            yield return StartCoroutine(GameWait(0.1f));
            Log.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
            Log.Add("inner-end");
        }

        /// <summary>
        /// Never ends by itself and logs nothing, so a test that stops it sees only the waiter's
        /// entries.
        /// </summary>
        public IEnumerator Target()
        {
            while (true)
            {
                yield return null;
            }
        }

        /// <summary>
        /// Starts another routine right after being resumed, so the scheduler must cope with a new
        /// routine being added while it is dealing with a stopped or finished one.
        /// </summary>
        public IEnumerator WaitOn(Coroutine other)
        {
            yield return other;
            Log.Add("after");
            StartCoroutine(Looper());
        }

        public IEnumerator Looper()
        {
            while (true)
            {
                Log.Add("loop");
                yield return null;
            }
        }
    }

    private static Runner Make(TestHost t)
    {
        var r = new GameObject("r").AddComponent<Runner>();
        // Steps one frame so that the new component has been through a frame before a test starts
        // routines on it.
        t.Frames();
        return r;
    }

    [Fact]
    public void FirstStepRunsInsideStartAndThenOncePerFrame()
    {
        using var t = new TestHost();
        var r = Make(t);
        r.StartCoroutine(r.Count("a", 3));
        Assert.Equal(["a0"], r.Log);
        // Two of the five frames give a1 and a2, and the next one ends the loop. The spare frames
        // show that a finished routine is not stepped again.
        t.Frames(5);
        Assert.Equal(["a0", "a1", "a2"], r.Log);
    }

    [Fact]
    public void GameTimeWaitsStopAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        using var t = new TestHost();
        var r = Make(t);
        Time.timeScale = 0f;
        r.StartCoroutine(r.GameWait(0.5f));
        r.StartCoroutine(r.RealWait(0.5f));
        // Sixty frames of 1/60 s make one second of real time, past the 0.5 s wait, while game
        // time stands still at scale 0.
        t.Frames(60);
        Assert.Equal(["real"], r.Log);
        Time.timeScale = 1f;
        // Forty frames add about 0.67 s of game time, enough for the 0.5 s wait that had made no
        // progress until now.
        t.Frames(40);
        Assert.Equal(["real", "game"], r.Log);
    }

    [Fact]
    public void StartAndStopByNameReachPrivateRoutinesWithAnArgument()
    {
        using var t = new TestHost();
        var r = Make(t);
        Assert.NotNull(r.StartCoroutine("PRIVATE_STATE", 5));
        Assert.NotNull(r.StartCoroutine("Looper"));
        Assert.NotNull(r.StartCoroutine("Looper"));
        // No frame has passed yet, so these entries come from the first steps that run inside
        // StartCoroutine.
        Assert.Equal(["private:5", "loop", "loop"], r.Log);
        // Stopping by name ends both Looper routines: no further "loop" appears in the next three
        // frames, while PRIVATE_STATE carries on to its end.
        r.StopCoroutine("Looper");
        t.Frames(3);
        Assert.Equal(["private:5", "loop", "loop", "private-end"], r.Log);
        using var log = new LogCapture();
        // An unknown name gives a null handle and exactly one logged error instead of an
        // exception.
        Assert.Null(r.StartCoroutine("Missing"));
        Assert.Single(log.Of(LogLevel.Error));
    }

    [Fact]
    public void AStaleHandleNeverStopsALaterRoutine()
    {
        using var t = new TestHost();
        var r = Make(t);
        var first = r.StartCoroutine(r.Count("a", 1));
        t.Frames(2);
        Assert.True(first.IsDone);
        var second = r.StartCoroutine(r.Looper());
        // The first routine has already ended, so stopping its handle must do nothing, even though
        // a newer routine is running on the same component.
        r.StopCoroutine(first);
        t.Frames(2);
        Assert.False(second.IsDone);
        // One "loop" comes from the start and two from the frames after the stop, which proves
        // that the second routine kept running.
        Assert.Equal(3, r.Log.Count(l => l == "loop"));
    }

    /// <summary>
    /// Stopping only the awaited routine counts as its end, so the waiter resumes. Stopping
    /// everything or destroying the component ends the waiter too, so it must log nothing. In both
    /// cases neither handle may be left unfinished.
    /// </summary>
    [Theory]
    [InlineData("name", true)]
    [InlineData("enumerator", true)]
    [InlineData("handle", true)]
    [InlineData("all", false)]
    [InlineData("destroy", false)]
    public void StoppingARoutineThatAnotherAwaitsIsSafe(string how, bool waiterResumes)
    {
        using var t = new TestHost();
        var r = Make(t);
        var target = r.Target();
        var handle = r.StartCoroutine(target);
        var waiter = r.StartCoroutine(r.WaitOn(handle));
        switch (how)
        {
            case "name":
                r.StopCoroutine("Target");
                break;
            case "enumerator":
                r.StopCoroutine(target);
                break;
            case "handle":
                r.StopCoroutine(handle);
                break;
            case "all":
                r.StopAllCoroutines();
                break;
            default:
                EngineObject.Destroy(r);
                break;
        }

        t.Frames();
        Assert.True(handle.IsDone);
        Assert.True(waiter.IsDone);
        // After "after", the first "loop" is the immediate first step of the Looper that WaitOn
        // starts, and the second is its step in the single frame.
        Assert.Equal(waiterResumes ? ["after", "loop", "loop"] : [], r.Log);
    }

    [Fact]
    public void EveryRoutineWaitingForTheSameOneResumes()
    {
        using var t = new TestHost();
        var r = Make(t);
        var shared = r.StartCoroutine(r.Count("c", 2));
        var a = r.StartCoroutine(r.WaitOn(shared));
        var b = r.StartCoroutine(r.WaitOn(shared));
        // The shared routine logs c0 at the start and c1 in the first frame, then ends in the
        // second. Three frames leave room for both waiters to resume.
        t.Frames(3);
        Assert.Equal(2, r.Log.Count(l => l == "after"));
        Assert.True(a.IsDone && b.IsDone);
    }

    /// <summary>
    /// Starts a routine from inside a teardown callback, chosen by When. The 1000 s wait cannot run
    /// out during the test, so the routine can only disappear by being cleaned up.
    /// </summary>
    private sealed class LateStarter : Behaviour
    {
        public string When { get; set; } = "";

        protected internal override void OnDisable() => StartIf("OnDisable");

        protected internal override void OnDestroy() => StartIf("OnDestroy");

        private void StartIf(string when)
        {
            if (When == when)
            {
                StartCoroutine(Forever());
            }
        }

        private static IEnumerator Forever()
        {
            yield return new WaitForSeconds(1000f);
        }
    }

    [Theory]
    [InlineData("OnDisable", false)]
    [InlineData("OnDestroy", false)]
    [InlineData("OnDisable", true)]
    [InlineData("OnDestroy", true)]
    public void ARoutineStartedWhileBeingDestroyedDoesNotOutliveIt(string when, bool wholeObject)
    {
        using var t = new TestHost();
        var b = new GameObject("late").AddComponent<LateStarter>();
        b.When = when;
        t.Frames();
        EngineObject.Destroy(wholeObject ? b.gameObject : b);
        t.Frames(2);
        // The count is taken on the host, not on the destroyed component, so a routine left behind
        // without an owner would still show up.
        Assert.Equal(0, t.Host.Routines.Count);
    }

    [Fact]
    public void NestedRoutinesThatEndAtOnceDoNotDeepenTheStack()
    {
        using var t = new TestHost();
        var r = Make(t);
        var depths = new List<int>();
        IEnumerator Quick()
        {
            // Records the call depth of each nested routine. If finishing a child resumed the
            // parent by a further nested call, the depth would grow over the 200 rounds and the
            // last value would exceed the first.
            depths.Add(new System.Diagnostics.StackTrace().FrameCount);
            yield break;
        }

        IEnumerator Many()
        {
            for (var i = 0; i < 200; i++)
            {
                yield return Quick();
            }

            r.Log.Add("done");
        }

        var handle = r.StartCoroutine(Many());
        // No frame is stepped: children that end at once must not cost their parent a frame, so
        // all 200 finish inside StartCoroutine.
        Assert.True(handle.IsDone);
        Assert.Equal(["done"], r.Log);
        Assert.Equal(depths[0], depths[^1]);
    }

    [Fact]
    public void LocalFunctionRoutinesStopByTheirName()
    {
        using var t = new TestHost();
        var r = Make(t);
        IEnumerator Ticker()
        {
            while (true)
            {
                r.Log.Add("tick");
                yield return null;
            }
        }

        var handle = r.StartCoroutine(Ticker());
        // At run time a local function's method name is longer than its source name. The handle
        // must still carry plain "Ticker", since StopCoroutine matches on it.
        Assert.Equal("Ticker", handle.Name);
        r.StopCoroutine("Ticker");
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void NestedRoutinesResumeTheirParent()
    {
        using var t = new TestHost();
        var r = Make(t);
        r.StartCoroutine(r.Outer());
        // The inner routine takes a frame and the 0.1 s wait about six at 1/60 s, so twenty frames
        // leave a margin.
        t.Frames(20);
        Assert.Equal(["outer-start", "inner", "inner-end", "outer-after-inner", "game", "outer-end"], r.Log);
    }

    [Fact]
    public void RoutinesEndWhenTheObjectIsDeactivatedOrDestroyed()
    {
        using var t = new TestHost();
        var r = Make(t);
        var a = r.StartCoroutine(r.Looper());
        r.gameObject.SetActive(false);
        // Checked before any frame, because deactivation must end routines immediately. For
        // destruction the test allows two frames.
        Assert.True(a.IsDone);
        r.gameObject.SetActive(true);
        var b = r.StartCoroutine(r.Looper());
        EngineObject.Destroy(r.gameObject);
        t.Frames(2);
        Assert.True(b.IsDone);
    }

    [Fact]
    public void WaitForFixedUpdateWaitsForAPhysicsStep()
    {
        using var t = new TestHost();
        var r = Make(t);
        IEnumerator Fixed()
        {
            yield return WaitForFixedUpdate.Instance;
            // Logs whether the resume happens inside the physics step itself and not merely at
            // some later point of the frame.
            r.Log.Add(Time.inFixedTimeStep ? "in-step" : "outside");
        }

        Time.timeScale = 0f;
        r.StartCoroutine(Fixed());
        // With time scale 0 no physics step runs, so even ten frames must leave the routine
        // waiting.
        t.Frames(10);
        Assert.Empty(r.Log);
        Time.timeScale = 1f;
        t.Frames(3);
        Assert.Equal(["in-step"], r.Log);
    }

    [Fact]
    public void AwaitedTasksResumeOnTheMainThreadDuringAFrame()
    {
        using var t = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var frameAtResume = -1;

        async Task Work()
        {
            await Task.Run(() => Thread.Sleep(1)).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
            frameAtResume = Time.frameCount;
        }

        Task? work = null;
        // The await captures the context that is current when Work reaches it, so the host's
        // context is installed just for that call. The finally block removes it again so the rest
        // of the test runs without it.
        SynchronizationContext.SetSynchronizationContext(t.Host.MainThread);
        try
        {
            work = Work();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }

        // Waits up to five seconds for the pool thread to post the continuation. Being queued must
        // not run it, hence resumedOn is still null until the frame below.
        Assert.True(SpinWait.SpinUntil(() => t.Host.MainThread.Pending > 0, 5000));
        Assert.Null(resumedOn);
        t.Frames();
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(Time.frameCount, frameAtResume);
        Assert.True(work.IsCompleted);
    }

    private sealed class ContextProbe : Behaviour
    {
        public List<bool> OnMain { get; } = [];

        protected internal override void Awake() => Record();

        protected internal override void OnApplicationPause(bool paused) => Record();

        protected internal override void OnApplicationQuit() => Record();

        /// <summary>
        /// Compares with the context of the host that owns this object, so a callback run under no
        /// context or another one records false.
        /// </summary>
        private void Record() => OnMain.Add(SynchronizationContext.Current == gameObject.Host.MainThread);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("scene")]
    public void CallbacksBetweenFramesAwaitOnTheMainThread(string how)
    {
        using var t = new TestHost();
        var scenes = SceneSystem.Of(t.Host);
        ContextProbe? probe = null;
        scenes.Register("probe", _ => probe = new GameObject("probe").AddComponent<ContextProbe>());
        scenes.LoadNow("probe");
        switch (how)
        {
            case "pause":
                t.Host.SendApplicationPause(true);
                break;
            case "quit":
                t.Host.Quit();
                break;
        }

        // Assert.All also passes on an empty list, so the count below is what proves the callbacks
        // ran: Awake alone for "scene", and Awake plus one more for "pause" and "quit".
        Assert.All(probe!.OnMain, Assert.True);
        Assert.Equal(how == "scene" ? 1 : 2, probe.OnMain.Count);
    }

    [Fact]
    public void SendOnTheMainThreadBetweenFramesRunsAtOnce()
    {
        var ran = false;
        // The host is created on this thread, which makes it the main thread for Send. Were Send
        // to wait for a frame, this thread would block forever, so the test joins with a time
        // limit, and the background flag keeps a stuck thread from holding up the process.
        var main = new Thread(() =>
        {
            using var t = new TestHost();
            t.Host.MainThread.Send(_ => ran = true, null);
        })
        {
            IsBackground = true,
        };
        main.Start();
        Assert.True(main.Join(TimeSpan.FromSeconds(10)), "Send waited for a pump that only its own thread could run");
        Assert.True(ran);
    }

    [Fact]
    public void DispatcherRunsCallbacksFromOtherThreadsOnTheNextFrame()
    {
        using var t = new TestHost();
        var main = Environment.CurrentManagedThreadId;
        var ranOn = 0;
        var thread = new Thread(() => t.Host.MainThread.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        thread.Start();
        // Joining first guarantees that the callback is already queued, so the 0 below means it is
        // waiting for a frame and not that the other thread was slow.
        thread.Join();
        Assert.Equal(0, ranOn);
        t.Frames();
        Assert.Equal(main, ranOn);
    }
}

/*
 * Runs a JxStepWait, polled from Update, beside a coroutine on WaitForSeconds and compares the
 * frame numbers at which they end. Pair holds both waits and starts them in the same Begin call.
 * The tests step the host by hand, with several frame lengths and with the time scale at 0.
 */
using System.Collections;
using Engine;
using Tests.Shared;

namespace Game.Tests.Framework;

/// <summary>A stepped wait ends in the very frame a routine's wait of the same length would.</summary>
[Tier(TestTier.Host)]
public sealed class JxStepWaitTests : IDisposable
{
    private readonly EngineHost _host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)))
    {
        RethrowCallbackExceptions = true,
    };

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 1f / 60f)]
    [InlineData(0.01f, 1f / 60f)]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0.35f, 1f / 30f)]
    [InlineData(1f, 0.013f)]
    public void Ends_in_the_frame_of_a_routine_wait(float seconds, float frame)
    {
        var pair = new GameObject("pair").AddComponent<Pair>();
        _host.Step(frame);
        pair.Begin(seconds);
        // The cap keeps a wait that never ends from hanging the test. The longest case, 1 s at
        // 0.013 s a frame, needs about 77 frames.
        for (var i = 0; i < 200 && pair.routineFrame < 0; i++)
        {
            _host.Step(frame);
        }

        Assert.True(pair.routineFrame > 0);
        // Stepping stopped in the frame the routine ended, so a stepped wait that is late still
        // holds -1 and fails here.
        Assert.Equal(pair.routineFrame, pair.stepFrame);
    }

    [Fact]
    public void Stands_still_under_a_time_scale_of_0_but_a_frame_wait_still_ends()
    {
        var timed = new GameObject("timed").AddComponent<Pair>();
        var frame = new GameObject("frame").AddComponent<Pair>();
        _host.Step(1f / 60f);
        timed.Begin(0.1f);
        frame.Begin(0f);
        Time.timeScale = 0f;
        _host.StepFrames(30, 1f / 60f);

        Assert.Equal(-1, timed.stepFrame);
        Assert.Equal(frame.routineFrame, frame.stepFrame);
        Time.timeScale = 1f;
        // Ten frames are about 0.167 s, enough for the 0.1 s wait that made no progress before.
        _host.StepFrames(10, 1f / 60f);
        Assert.Equal(timed.routineFrame, timed.stepFrame);
        Assert.True(timed.stepFrame > 0);
    }

    // Starts a routine wait and a stepped wait at once and notes the frame each ends in.
    private sealed class Pair : Behaviour
    {
        /// <summary>
        /// -1 means not ended yet.
        /// </summary>
        public int routineFrame = -1;
        public int stepFrame = -1;
        private JxStepWait wait;
        private bool waiting;

        public void Begin(float seconds)
        {
            wait.Seconds(seconds);
            waiting = true;
            StartCoroutine(Routine(seconds));
        }

        protected override void Update()
        {
            if (waiting && wait.IsOver)
            {
                // Cleared so that only the first frame in which the wait is over is noted.
                waiting = false;
                stepFrame = Time.frameCount;
            }
        }

        private IEnumerator Routine(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            routineFrame = Time.frameCount;
        }
    }
}

/*
 * Checks how JxState starts and switches one coroutine per state, on a host whose frames are
 * stepped by hand. Each test builds a Machine, drives it with InitState, SetNextState, Goto or
 * NextState, and compares its Log with the expected lines. A state's routine is looked up by the
 * state's name plus _STATE. Most routines run through Loop, which notices a changed m_State only
 * when it is resumed and then calls NextState to start the current one.
 */
using System.Collections;
using Engine;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
public sealed class JxStateTests : IDisposable
{
    private readonly EngineHost _host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)))
    {
        RethrowCallbackExceptions = true,
    };

    public enum Phase
    {
        IDLE,
        RUN,
        DONE,
        STUN,
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_switch_happens_at_the_running_routines_next_step_and_sees_only_the_last_state()
    {
        var m = Make();
        m.InitState(Phase.IDLE);
        Assert.Equal(["IDLE enter"], m.Log);

        m.SetNextState(Phase.RUN);
        m.SetNextState(Phase.DONE);
        Assert.Equal(["IDLE enter"], m.Log);
        // The previous state is noted at each SetNextState call, so it reads RUN although no RUN
        // routine ever started.
        Assert.Equal((Phase.DONE, Phase.RUN), (m.GetState(), m.prevsate));

        Frame();
        // RUN leaves no line, because IDLE's loop first looks at m_State when this frame resumes
        // it, and by then it is DONE.
        Assert.Equal(["IDLE enter", "IDLE exit", "DONE enter"], m.Log);
    }

    [Fact]
    public void Goto_starts_at_once_and_the_older_routine_restarts_the_current_state_when_it_notices()
    {
        var m = Make();
        m.InitState(Phase.IDLE);
        Frame();
        m.Log.Clear();

        m.Goto(Phase.RUN);
        // IDLE's routine has not exited yet, so two routines are alive from here on.
        Assert.Equal(["RUN enter"], m.Log);

        Frame();
        // The older routine steps first, notices, and starts the current state's routine again.
        Assert.Equal(["RUN enter", "IDLE exit", "RUN enter", "RUN step"], m.Log);

        m.Log.Clear();
        Frame();
        // Both the routine from Goto and the restarted one now loop on RUN, hence two steps in one
        // frame.
        Assert.Equal(["RUN step", "RUN step"], m.Log);
    }

    [Fact]
    public void Setting_the_current_state_again_never_switches()
    {
        var m = Make();
        m.InitState(Phase.RUN);
        m.SetNextState(Phase.RUN);
        Frames(3);

        Assert.Equal((Phase.RUN, Phase.RUN), (m.m_State, m.m_PrevState));
        Assert.Equal(["RUN enter", "RUN step", "RUN step", "RUN step"], m.Log);
    }

    [Fact]
    public void StopState_before_a_change_abandons_the_running_routine()
    {
        var m = Make();
        m.InitState(Phase.RUN);
        m.StopState();
        m.SetNextState(Phase.IDLE);
        m.NextState();
        Frames(2);

        // There is no "RUN exit" because the stopped loop is never resumed. For the same reason
        // NextState had to be called by hand.
        Assert.Equal(["RUN enter", "IDLE enter", "IDLE step", "IDLE step"], m.Log);
    }

    [Fact]
    public void A_routine_private_to_a_base_class_runs_for_the_derived_component()
    {
        var m = Make();
        m.InitState(Phase.STUN);
        Frame();

        // STUN_STATE does not call NextState, so nothing follows its exit.
        Assert.Equal(["STUN enter", "STUN exit"], m.Log);
    }

    [Fact]
    public void A_value_without_a_name_looks_for_its_number()
    {
        var m = Make();
        using var log = new LogCapture();

        m.Goto((Phase)9);

        // Phase has no member 9, so its text is "9" and the lookup fails with an error, yet the
        // state still changes.
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("9_STATE", StringComparison.Ordinal));
        Assert.Equal((Phase)9, m.state);
    }

    private Machine Make() => new GameObject("machine").AddComponent<Machine>();

    private void Frame() => _host.Step(1f / 60f);

    private void Frames(int n) => _host.StepFrames(n, 1f / 60f);

    public class MachineBase : JxState<Phase>
    {
        public List<string> Log { get; } = [];

        protected IEnumerator Loop(Phase own)
        {
            Log.Add(own + " enter");
            while (m_State == own)
            {
                yield return null;
                // The state may have changed during the yield; without this second look a step
                // would be logged for a state already left.
                if (m_State == own)
                {
                    Log.Add(own + " step");
                }
            }

            Log.Add(own + " exit");
            NextState();
        }

        // Does its work and hands back without looping.
        private IEnumerator STUN_STATE()
        {
            Log.Add("STUN enter");
            yield return null;
            Log.Add("STUN exit");
        }
    }

    public class Machine : MachineBase
    {
        private IEnumerator IDLE_STATE() => Loop(Phase.IDLE);

        private IEnumerator RUN_STATE() => Loop(Phase.RUN);

        private IEnumerator DONE_STATE() => Loop(Phase.DONE);
    }
}

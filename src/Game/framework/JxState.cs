using System.Collections.Concurrent;
using Engine;

namespace Game;

/// <summary>
/// Base of the components written as a state machine over an enumeration. A state is run by the
/// routine named after the value followed by "_STATE"; this base only records states and starts
/// or stops those routines by name.
/// </summary>
/// <remarks>
/// A running state routine is expected to loop while <see cref="m_State"/> still equals its own
/// state and, once it differs, call <see cref="NextState"/> and end: the switch happens at that
/// routine's next step, not at <see cref="SetNextState"/>.
/// </remarks>
public class JxState<T> : Behaviour
    where T : struct, Enum
{
    /// <summary>The current state; derived classes read and write it directly.</summary>
    public T m_State;

    /// <summary>The state before the last recorded transition.</summary>
    public T m_PrevState;

    public T state
    {
        get => m_State;
        set => m_State = value;
    }

    public T prevsate => m_PrevState;

    /// <summary>Records the next state; starts and stops nothing.</summary>
    public void SetNextState(T s)
    {
        m_PrevState = m_State;
        m_State = s;
    }

    /// <summary>Starts the routine of the current state; its first step runs inside this call.</summary>
    /// <remarks>A class that steps its states from its frame updates instead (no routine to allocate) overrides this and <see cref="StopState"/>.</remarks>
    public virtual void NextState() => StartCoroutine(StateRoutines.NameOf(m_State));

    /// <summary>Stops every running routine of the current state on this component.</summary>
    public virtual void StopState() => StopCoroutine(StateRoutines.NameOf(m_State));

    /// <summary>Records the state and starts its routine at once; a routine already running is not stopped.</summary>
    public void Goto(T s)
    {
        SetNextState(s);
        NextState();
    }

    /// <summary>The same as <see cref="Goto"/>; used for the first state.</summary>
    public void InitState(T s) => Goto(s);

    public T GetState() => m_State;

    // Routine names per value, made once: transitions should not build strings.
    private static class StateRoutines
    {
        [StaticCache("routine names made from the state values; the same in every run")]
        private static readonly ConcurrentDictionary<T, string> Names = new();

        // A value without a name in the enumeration reads as its decimal number.
        public static string NameOf(T value) => Names.GetOrAdd(value, static v => v.ToString() + "_STATE");
    }
}

using System.Collections;

namespace Engine;

/// <summary>Handle of a running routine. Each start makes a new handle, so a stale one never stops a later routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator enumerator, string? routineName)
    {
        Owner = owner;
        Enumerator = enumerator;
        Name = routineName;
    }

    internal Behaviour Owner { get; }

    internal IEnumerator Enumerator { get; }

    /// <summary>The routine's method name, when known.</summary>
    public string? Name { get; }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal RoutineWait Wait { get; set; }

    internal int WaitFrame { get; set; }

    internal double WaitUntilTime { get; set; }

    internal object? WaitObject { get; set; }

    /// <summary>A routine this one started implicitly by yielding an enumerator; stopped with it.</summary>
    internal Coroutine? NestedChild { get; set; }

    /// <summary>Routines waiting for this one to end.</summary>
    internal Coroutine? Waiter { get; set; }

    internal bool Stepping { get; set; }
}

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    FixedStep,
    EndOfFrame,
    Condition,
    OtherRoutine,
    Task,
}

/// <summary>Waits a number of game seconds (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits for the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait checked once per frame.</summary>
public interface IWaitInstruction
{
    /// <summary>True while the routine must go on waiting.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : IWaitInstruction
{
    public bool KeepWaiting => condition();
}

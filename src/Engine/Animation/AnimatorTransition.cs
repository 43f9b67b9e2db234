namespace Engine.Animation;

/// <summary>
/// A way from one state (or any state, when <see cref="From"/> is null) to another: on a trigger, on a bool
/// parameter, or, with neither, when a non-looping state's pass ends.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger = null, string? Bool = null, bool BoolValue = true);

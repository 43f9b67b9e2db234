namespace Engine.Animation;

/// <summary>A method called by name on the animator's object when a state's pass reaches a time.</summary>
public sealed record AnimationEvent(float Time, string Method, object? Argument = null);

namespace Game;

/// <summary>
/// Marks a parameterless static method that puts the named static fields (or auto-properties) of its
/// class back to their start values. <see cref="GameStatics.Reset"/> calls every such method.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class ResetsStaticsAttribute(params string[] members) : Attribute
{
    /// <summary>The static fields and auto-properties of the declaring class the method resets.</summary>
    public IReadOnlyList<string> Members { get; } = members;
}

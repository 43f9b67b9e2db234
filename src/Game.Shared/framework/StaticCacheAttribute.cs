namespace Game;

/// <summary>
/// Marks a static field that holds no run state (a lookup built once, an append-only intern pool), so
/// <see cref="GameStatics"/> leaves it alone. The reason says why a run can never see another run's state in it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = false)]
public sealed class StaticCacheAttribute(string reason) : Attribute
{
    /// <summary>Why the field carries nothing from one run to the next.</summary>
    public string Reason { get; } = reason;
}

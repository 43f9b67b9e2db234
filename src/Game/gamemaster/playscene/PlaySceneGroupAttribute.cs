namespace Game;

/// <summary>
/// Marks a static class that builds one screen group of the play scene. The class has a
/// <c>public static void Build(PlaySceneContext scene)</c>; the builder calls every marked group in
/// the order of <see cref="Order"/>, then of the class names, before the game master wakes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PlaySceneGroupAttribute(int order) : Attribute
{
    /// <summary>Lower orders build first: the field 0, the lobby 100, the battle 200, later groups after.</summary>
    public int Order { get; } = order;
}

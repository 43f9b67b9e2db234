namespace Game;

/// <summary>
/// Registers a static method as a development screen: <c>--open NAME</c>, the window checks and the gallery
/// find it. The method takes no arguments and runs once the lobby is ready; it returns void, or an
/// <see cref="System.Collections.IEnumerator"/> that ends when the screen is fully shown.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
public sealed class DevScreenAttribute(string name) : Attribute
{
    /// <summary>The name given to <c>--open</c>: lower case, words joined by dots or dashes ("battle.pause").</summary>
    public string Name { get; } = name;

    /// <summary>How the screen is reached.</summary>
    public DevScreenWay Way { get; init; } = DevScreenWay.AsPlayer;

    /// <summary>One line for <c>--help</c> and the gallery.</summary>
    public string Description { get; init; } = "";
}

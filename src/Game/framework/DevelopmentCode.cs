using System.Reflection;

namespace Game;

/// <summary>
/// The development code (screens, panels, stand-ins) lives in an assembly of its own, which only the desktop
/// executable loads, and only in the development configuration; the screen list and the play scene's groups
/// look in it beside the game's own assembly.
/// </summary>
public static class DevelopmentCode
{
    private static readonly Lock Gate = new();

    [StaticCache("the development code the executable loaded before its first scene; a process loads it once")]
    private static readonly List<Assembly> loaded = [];

    /// <summary>The development assemblies loaded so far.</summary>
    public static IReadOnlyList<Assembly> Assemblies
    {
        get
        {
            lock (Gate)
            {
                return [.. loaded];
            }
        }
    }

    /// <summary>Loads a development assembly; it must come before the first scene or screen list is read.</summary>
    public static void Load(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!loaded.Contains(assembly))
            {
                loaded.Add(assembly);
            }
        }
    }

    /// <summary>The types of the game's assembly and of the development code loaded.</summary>
    public static IEnumerable<Type> TypesWithGame() =>
        Assemblies.Prepend(typeof(DevelopmentCode).Assembly).Distinct().SelectMany(static a => a.GetTypes());
}

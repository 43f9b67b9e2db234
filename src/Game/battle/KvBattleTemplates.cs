using System.Reflection;
using Engine;

namespace Game;

/// <summary>
/// The battle's templates under "Prefab/": every class marked <see cref="KvTemplateSetAttribute"/> registers
/// its own set. Registering is idempotent, so scenes, demos and tests may all call <see cref="RegisterAll"/>.
/// </summary>
public static class KvBattleTemplates
{
    [StaticCache("found once by reflection; the game's classes do not change while it runs")]
    private static readonly Lazy<MethodInfo[]> Sets = new(FindSets);

    /// <summary>The full path of a battle template name.</summary>
    public static string PathOf(string name) => JxObjectPool.PrefabFolder + "/" + name;

    /// <summary>Registers one battle template by its pool name.</summary>
    public static void Register(string name, Action<GameObject> build) => Templates.Register(PathOf(name), build);

    /// <summary>Whether a template of that pool name is registered.</summary>
    public static bool IsRegistered(string name) => Templates.IsRegistered(PathOf(name));

    /// <summary>Runs every marked set's <c>Register()</c>, in the order of the classes' names.</summary>
    public static void RegisterAll()
    {
        foreach (var register in Sets.Value)
        {
            register.Invoke(null, null);
        }
    }

    private static MethodInfo[] FindSets() =>
    [
        .. typeof(KvBattleTemplates).Assembly.GetTypes()
            .Where(static t => t.GetCustomAttribute<KvTemplateSetAttribute>() is not null)
            .OrderBy(static t => t.FullName, StringComparer.Ordinal)
            .Select(static t => t.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{t.FullName} is marked as a template set but has no public static Register()")),
    ];
}

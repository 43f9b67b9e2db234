using System.Reflection;
using Engine.Services;

namespace Game;

/// <summary>
/// The one owner of the game's process-wide state: every mutable static field of a game class is
/// reset by a <see cref="ResetsStaticsAttribute"/> method of its class or marked <see cref="StaticCacheAttribute"/>,
/// and <see cref="Reset"/> runs all those methods, so a test or a restarted run never sees the last run's state.
/// </summary>
public static class GameStatics
{
    private const BindingFlags StaticMembers = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [StaticCache("found once by reflection; the game's classes do not change while it runs")]
    private static readonly Lazy<Registration[]> Registrations = new(Discover);

    /// <summary>Puts every registered static back to its start value.</summary>
    public static void Reset()
    {
        foreach (var registration in Registrations.Value)
        {
            registration.Reset();
        }

        // The engine's service stand-ins are set by the game's start-up, so the game puts them back too.
        PlatformServices.Current = null;
    }

    /// <summary>Every static field the registry covers: those the reset methods name and those marked as caches.</summary>
    public static IReadOnlySet<FieldInfo> CoveredFields()
    {
        var covered = new HashSet<FieldInfo>();
        foreach (var registration in Registrations.Value)
        {
            covered.UnionWith(registration.Fields);
        }

        foreach (var type in GameTypes())
        {
            foreach (var field in type.GetFields(StaticMembers))
            {
                if (field.IsDefined(typeof(StaticCacheAttribute)) || PropertyOf(field)?.IsDefined(typeof(StaticCacheAttribute)) == true)
                {
                    covered.Add(field);
                }
            }
        }

        return covered;
    }

    /// <summary>The classes of the game assembly whose statics are the game's own (compiler-made helpers left out).</summary>
    public static IEnumerable<Type> GameTypes() =>
        new[] { typeof(GameStatics).Assembly, typeof(JxCSVLoader).Assembly }.Concat(DevelopmentCode.Assemblies).Distinct().SelectMany(static a => a.GetTypes()).Where(static t => !IsGenerated(t));

    /// <summary>The auto-property a compiler-made backing field stands for, if it is one.</summary>
    public static PropertyInfo? PropertyOf(FieldInfo field)
    {
        const string Suffix = ">k__BackingField";
        if (!field.Name.StartsWith('<') || !field.Name.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return null;
        }

        return field.DeclaringType?.GetProperty(field.Name[1..^Suffix.Length], StaticMembers);
    }

    private static bool IsGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.Name.StartsWith('<') || t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))
                || t.IsDefined(typeof(System.CodeDom.Compiler.GeneratedCodeAttribute)))
            {
                return true;
            }
        }

        return false;
    }

    private static Registration[] Discover()
    {
        var found = new List<Registration>();
        foreach (var type in GameTypes().OrderBy(static t => t.FullName, StringComparer.Ordinal))
        {
            foreach (var method in type.GetMethods(StaticMembers))
            {
                var mark = method.GetCustomAttribute<ResetsStaticsAttribute>();
                if (mark is null)
                {
                    continue;
                }

                if (method.GetParameters().Length != 0 || method.ReturnType != typeof(void) || type.ContainsGenericParameters)
                {
                    throw new InvalidOperationException($"{type.FullName}.{method.Name}: a statics reset is a parameterless void method of a non-generic class");
                }

                var fields = mark.Members.Select(member => FieldOf(type, member)).ToArray();
                found.Add(new Registration(method.CreateDelegate<Action>(), fields));
            }
        }

        return [.. found];
    }

    private static FieldInfo FieldOf(Type type, string member)
    {
        var field = type.GetField(member, StaticMembers)
            ?? type.GetField($"<{member}>k__BackingField", StaticMembers);
        return field ?? throw new InvalidOperationException($"{type.FullName} has no static field or auto-property '{member}' to reset");
    }

    private sealed record Registration(Action Reset, FieldInfo[] Fields);
}

using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;
using Engine;

namespace Game;

/// <summary>
/// The development screen list: every method of the game marked <see cref="DevScreenAttribute"/>, by name.
/// <c>--open NAME</c> opens one once the lobby is ready; the window checks open them all.
/// </summary>
public static partial class DevScreens
{
    [StaticCache("found once by reflection; the game's classes and the development code do not change while it runs")]
    private static readonly Lazy<IReadOnlyList<DevScreen>> Found = new(static () => Collect(DevelopmentCode.TypesWithGame()));

    /// <summary>Every registered screen, ordered by name.</summary>
    public static IReadOnlyList<DevScreen> All => Found.Value;

    /// <summary>The registered names, ordered.</summary>
    public static IEnumerable<string> Names => All.Select(static s => s.Name);

    /// <summary>The screen of a name, or null.</summary>
    public static DevScreen? Find(string name) => All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    /// <summary>
    /// The screens marked on the types' static methods, ordered by name; a bad mark (a name used twice, a
    /// badly formed name, a method that takes arguments or is not static) fails here rather than at <c>--open</c>.
    /// </summary>
    public static IReadOnlyList<DevScreen> Collect(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var screens = new SortedDictionary<string, DevScreen>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(flags))
            {
                foreach (var mark in method.GetCustomAttributes<DevScreenAttribute>())
                {
                    var where = $"{type.Name}.{method.Name}";
                    if (!NamePattern().IsMatch(mark.Name))
                    {
                        throw new InvalidOperationException($"development screen \"{mark.Name}\" ({where}): a name is lower-case letters and digits joined by dots or dashes");
                    }

                    if (!method.IsStatic || method.GetParameters().Length > 0 || method.ContainsGenericParameters
                        || (method.ReturnType != typeof(void) && method.ReturnType != typeof(IEnumerator)))
                    {
                        throw new InvalidOperationException($"development screen \"{mark.Name}\" ({where}): the opener must be static, take nothing and return void or IEnumerator");
                    }

                    var screen = new DevScreen(mark, method);
                    if (!screens.TryAdd(mark.Name, screen))
                    {
                        throw new InvalidOperationException($"development screen \"{mark.Name}\" is registered twice: {screens[mark.Name].Source} and {where}");
                    }
                }
            }
        }

        return [.. screens.Values];
    }

    /// <summary>
    /// Whether the player could act in the lobby now: the play scene is shown, the game master waits in its
    /// lobby state and no fade or loading runs.
    /// </summary>
    public static bool IsLobbyReady()
    {
        if (SceneManager.GetActiveScene().name != KvSceneManager.PlaySceneName)
        {
            return false;
        }

        if (KvGameMaster.Static is not { } master || master.m_State != KvGameMaster.State.IDLE || !master.gameObject.activeInHierarchy)
        {
            return false;
        }

        // The start root may still be fading in after the state turns idle.
        if (master.startRootGroup is { } group && group.alpha < 1f)
        {
            return false;
        }

        var scenes = KvSceneManager.Static;
        return scenes is null || (!scenes.onFading && scenes.imageFade?.gameObject.activeSelf != true);
    }

    /// <summary>A routine for openers: waits until the screen's opening fades and tweens (of this many seconds) have run, plus a frame.</summary>
    public static IEnumerator Settle(float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        while (Time.realtimeSinceStartup < until)
        {
            yield return null;
        }

        yield return null;
    }

    [GeneratedRegex("^[a-z0-9]+([.-][a-z0-9]+)*$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}

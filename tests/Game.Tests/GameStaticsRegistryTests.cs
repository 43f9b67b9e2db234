/*
 * Guards the reset of static state from two sides. The first test walks the static fields of the
 * game's types by reflection and reports those that could change but are not covered; IsImmutable
 * decides which readonly fields count as fixed. The second disturbs several statics and checks
 * that Reset restores them. The constructor and Dispose both reset, so each test starts clean and
 * leaves nothing to the next.
 */
using System.Reflection;
using Tests.Shared;
using VastelGuard;

namespace Game.Tests;

[Tier(TestTier.Pure)]
[Collection("GameStatics")]
public sealed class GameStaticsRegistryTests : IDisposable
{
    public GameStaticsRegistryTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void Every_mutable_static_of_the_game_is_reset_or_marked_as_a_cache()
    {
        var covered = GameStatics.CoveredFields();
        // Constants are skipped and writable fields are kept. A readonly field stays only if its
        // contents could change: a readonly List<int> must be covered, a readonly int need not be.
        // Where PropertyOf finds a property, its name is reported in place of the field's.
        var loose = GameStatics.GameTypes()
            .SelectMany(static t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(static f => !f.IsLiteral && (!f.IsInitOnly || !IsImmutable(f.FieldType)))
            .Where(f => !covered.Contains(f))
            .Select(static f => $"{f.DeclaringType!.FullName}.{GameStatics.PropertyOf(f)?.Name ?? f.Name}")
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(loose.Count == 0,
            "these statics have no [ResetsStatics] method in their class and no [StaticCache] mark: " + string.Join(", ", loose));
    }

    [Fact]
    public void Reset_puts_back_state_that_lives_outside_the_managers()
    {
        // The constructor has just reset the generator, so these four numbers are the start of its
        // sequence. The new seeding and the seven draws then move it elsewhere.
        var fresh = Draw(4);
        WellRng.WELLINIT();
        Draw(7);
        _ = LogMgr.Instance;
        LogMgr.Enabled = true;
        KvUIPopup.listActivae.Add(null!);
        // The pause is opened and not closed, so a scale of 1 afterwards can only come from Reset.
        TimeScaleArbiter.PausingOpened();

        GameStatics.Reset();

        Assert.Equal(fresh, Draw(4));
        Assert.False(LogMgr.Enabled);
        Assert.Empty(KvUIPopup.listActivae);
        Assert.Equal(1f, TimeScaleArbiter.scale);
    }

    /// <summary>
    /// ToArray makes the draws happen at once. A lazy sequence would leave Draw(7) without effect
    /// and delay the first four until the comparison.
    /// </summary>
    private static uint[] Draw(int count) => Enumerable.Range(0, count).Select(static _ => WellRng.WELLRNG512()).ToArray();

    // A readonly field declared as one of these says it is a fixed lookup; the class may not change it through a cast.
    private static readonly Type[] ReadOnlyViews = [typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>), typeof(IReadOnlyDictionary<,>), typeof(IReadOnlySet<>)];

    // A readonly field of one of these types can never hold anything a run changed.
    private static bool IsImmutable(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(Type)
        || type == typeof(object) || type == typeof(Lock) || typeof(Delegate).IsAssignableFrom(type)
        || type.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable" || type == typeof(System.Text.RegularExpressions.Regex)
        || (type.IsInterface && type.IsGenericType && ReadOnlyViews.Contains(type.GetGenericTypeDefinition()))
        || (type.IsValueType && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(static f => IsImmutable(f.FieldType)));
}

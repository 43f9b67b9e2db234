/*
 * Checks how DevScreens builds its list from methods marked with DevScreen. One test reads the
 * list of the real game; the others hand Collect small fixture classes from this file, so each
 * rule can be broken or met without touching the game's screens. An opener is run through the Open
 * method of its list entry.
 */
using System.Collections;
using Tests.Shared;

namespace Game.Tests.Framework;

/// <summary>The development screen list: what it finds in the game and the marks it refuses.</summary>
[Tier(TestTier.Pure)]
public sealed class DevScreensTests
{
    /// <summary>
    /// The order is ordinal, so it does not change with the machine's culture. The subset check
    /// names three screens that must exist and leaves room for more, and Find is case-sensitive.
    /// </summary>
    [Fact]
    public void The_game_registers_its_screens_once_each_in_name_order()
    {
        var names = DevScreens.Names.ToList();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "popup.busy", "popup.common", "popup.network" });
        Assert.Null(DevScreens.Find("Popup.Busy"));
    }

    [Theory]
    [InlineData(typeof(TwiceNamed), "\"twice\" is registered twice: TwiceNamed.First and TwiceNamed.Second")]
    [InlineData(typeof(TakesArguments), "must be static, take nothing")]
    [InlineData(typeof(ReturnsAValue), "must be static, take nothing")]
    [InlineData(typeof(NotStatic), "must be static, take nothing")]
    [InlineData(typeof(BadlyNamed), "\"Pause Menu\" (BadlyNamed.Open): a name is lower-case")]
    public void A_bad_mark_fails_when_the_list_is_collected(Type fixture, string message)
    {
        // Collect gets only the one fixture, so a refusal can come from no other mark. Part of the
        // message is compared, because the full text also names the method.
        var error = Assert.Throws<InvalidOperationException>(() => DevScreens.Collect([fixture]));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_opener_routine_is_handed_back_and_its_faults_surface_unwrapped()
    {
        var screens = DevScreens.Collect([typeof(Openers)]);
        // The fixture declares c, a, b; the sorted result shows that declaration order does not
        // matter.
        Assert.Equal(["a.routine", "b-throws", "c.plain"], screens.Select(static s => s.Name));
        Assert.Equal(DevScreenWay.SampleValues, screens[0].Way);
        // A routine opener hands back its enumerator for the caller to run, while a plain void
        // opener gives null.
        Assert.NotNull(screens[0].Open());
        // A method called by reflection normally has its exception wrapped in a
        // TargetInvocationException. Assert.Throws wants the exact type, so a wrapped one would
        // fail here.
        Assert.Equal("nothing here", Assert.Throws<InvalidOperationException>(() => screens[1].Open()).Message);
        Assert.Null(screens[2].Open());
    }

    /// <summary>
    /// Both methods are valid alone; only the shared name makes the list refuse them.
    /// </summary>
    private static class TwiceNamed
    {
        [DevScreen("twice")]
        internal static void First()
        {
        }

        [DevScreen("twice")]
        internal static void Second()
        {
        }
    }

    private static class TakesArguments
    {
        [DevScreen("args")]
        internal static void Open(int level) => _ = level;
    }

    /// <summary>
    /// The only fault is the int result: an opener gives back nothing or a routine.
    /// </summary>
    private static class ReturnsAValue
    {
        [DevScreen("value")]
        internal static int Open() => 1;
    }

    private sealed class NotStatic
    {
        [DevScreen("instance")]
        internal void Open() => _ = this;
    }

    /// <summary>
    /// The capitals and the space break the naming rule; the method itself has the right form.
    /// </summary>
    private static class BadlyNamed
    {
        [DevScreen("Pause Menu")]
        internal static void Open()
        {
        }
    }

    private static class Openers
    {
        [DevScreen("c.plain")]
        internal static void Plain()
        {
        }

        [DevScreen("a.routine", Way = DevScreenWay.SampleValues)]
        internal static IEnumerator Routine()
        {
            yield return null;
        }

        [DevScreen("b-throws")]
        internal static void Throws() => throw new InvalidOperationException("nothing here");
    }
}

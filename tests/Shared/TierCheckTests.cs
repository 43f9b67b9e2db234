using System.Reflection;

namespace Tests.Shared;

/// <summary>Every test class of the assembly names its tier, so a tier filter never silently drops a test.</summary>
[Tier(TestTier.Pure)]
public sealed class TierCheckTests
{
    [Fact]
    public void Every_test_class_has_a_tier()
    {
        var untiered = typeof(TierCheckTests).Assembly.GetTypes()
            .Where(static t => t is { IsClass: true, IsAbstract: false } && t.GetMethods().Any(static m => m.IsDefined(typeof(FactAttribute), inherit: true)))
            .Where(static t => t.GetCustomAttribute<TierAttribute>(inherit: true) is null)
            .Select(static t => t.FullName)
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(untiered.Count == 0, "test classes without a [Tier(...)]: " + string.Join(", ", untiered));
    }
}

using Xunit.Sdk;

namespace Tests.Shared;

/// <summary>Puts every test of a class in one tier, as the trait "Tier" = "pure", "host" or "window".</summary>
[TraitDiscoverer("Tests.Shared.TierDiscoverer", TestAssembly.Name)]
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class TierAttribute(TestTier tier) : Attribute, ITraitAttribute
{
    /// <summary>The trait's name in a test filter.</summary>
    public const string TraitName = "Tier";

    /// <summary>The tier of the class's tests.</summary>
    public TestTier Tier { get; } = tier;

    /// <summary>The trait value a filter names: the tier in lower case.</summary>
    public static string ValueOf(TestTier tier) => tier.ToString().ToLowerInvariant();
}

using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tests.Shared;

/// <summary>Turns a <see cref="TierAttribute"/> into its "Tier" trait for the test runner's filters.</summary>
public sealed class TierDiscoverer : ITraitDiscoverer
{
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute)
    {
        var tier = traitAttribute.GetConstructorArguments().OfType<TestTier>().Single();
        yield return new(TierAttribute.TraitName, TierAttribute.ValueOf(tier));
    }
}

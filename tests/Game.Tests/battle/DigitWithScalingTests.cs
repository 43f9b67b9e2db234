/*
 * Runs each amount through both forms of KvGameMaster.SetDigitWithScaling, the one that fills a
 * Text and the one that returns a string, and expects the same result from both.
 */
using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The one writer of amounts on screen: plain digits below 1000, then one decimal and a unit chosen after rounding.</summary>
[Tier(TestTier.Host)]
public sealed class DigitWithScalingTests : IDisposable
{
    private readonly EngineHost host = new();

    /// <summary>
    /// 999,999 would round to 1000.0K and so becomes 1.0M, while 999,949 stays at 999.9K. Negative
    /// amounts stay plain, and T is kept even past a thousand.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1.0K")]
    [InlineData(999_949L, "999.9K")]
    [InlineData(999_999L, "1.0M")]
    [InlineData(999_999_999L, "1.0B")]
    [InlineData(-5000L, "-5000")]
    [InlineData(2_500_000L, "2.5M")]
    [InlineData(5_000_000_000_000_000L, "5000.0T")]
    public void Both_writers_agree_on_the_abbreviation(long value, string expected)
    {
        host.MakeCurrent();
        var text = UIBuilder.CreateText(UIBuilder.CreateCanvas("c").transform, "t", default, default, default, "old");
        KvGameMaster.SetDigitWithScaling(value, text);
        KvGameMaster.SetDigitWithScaling(value, out string written);

        Assert.Equal(expected, text.text);
        Assert.Equal(expected, written);
    }

    /// <summary>
    /// Passes when the call returns without throwing.
    /// </summary>
    [Fact]
    public void An_absent_text_is_left_alone() => KvGameMaster.SetDigitWithScaling(1234L, (Text?)null);

    public void Dispose() => host.Dispose();
}

/*
 * Checks that AppIdentity throws on values it cannot use and that a refused design size leaves 720
 * x 1280 in force. The setters are static, so a value let through here would reach other tests
 * too.
 */
using Engine.Graphics;
using Tests.Shared;

namespace Engine.Tests.Core;

[Tier(TestTier.Pure)]
public sealed class AppIdentityTests
{
    [Theory]
    [InlineData(0f, 1280f)]
    [InlineData(720f, -1f)]
    [InlineData(float.NaN, 1280f)]
    [InlineData(720f, float.PositiveInfinity)]
    public void A_design_size_that_is_not_a_size_is_refused_and_the_one_in_force_kept(float width, float height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIdentity.SetDesignSize(width, height));
        Assert.Equal((720f, 1280f), AppIdentity.DesignSize);
        Assert.Equal(new Letterbox(540, 960, 720f, 1280f), Letterbox.For(540, 960));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void A_data_folder_name_that_is_not_a_folder_name_is_refused(string name) =>
        Assert.Throws<ArgumentException>(() => AppIdentity.SetDataFolder(name));
}

/*
 * Checks that GraphicQualityMgr shows or hides its listed objects by what its light-shadow option
 * delegate returns, both when its object is activated and when EVENT_GRAPHIC_OPTION_CHANGED is
 * broadcast.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class GraphicQualityMgrTests : GameStaticsTest
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(null, true)]
    public void High_quality_objects_follow_the_real_time_shadow_option(int? option, bool shown)
    {
        host.MakeCurrent();
        var current = 1;
        GraphicQualityMgr.lightShadowOption = () => option is null ? null : current;
        var decoration = new GameObject(host, "Decoration");
        var go = new GameObject(host, "Quality");
        // Held inactive until the list is filled, so activation already sees it, null entry
        // included.
        go.SetActive(false);
        var mgr = go.AddComponent<GraphicQualityMgr>();
        mgr.m_arrObject_OffWhenLow = [decoration, null];
        go.SetActive(true);
        Assert.True(decoration.activeSelf);

        // With a null option the delegate goes on returning null: the decoration stays shown
        // although the setting reads 0.
        current = option ?? 0;
        JxEventListener.Broadcast("EVENT_GRAPHIC_OPTION_CHANGED");
        Assert.Equal(shown, decoration.activeSelf);
        Assert.Equal(option ?? 0, mgr.iCurGraphicQualitySetting);
    }
}

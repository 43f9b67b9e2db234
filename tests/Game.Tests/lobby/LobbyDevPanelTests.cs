using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The lobby's development panel: one DEV button opens its sections, the button or the back key closes them.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LobbyDevPanelTests : IDisposable
{
    private readonly EngineHost host;

    public LobbyDevPanelTests()
    {
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        host.MakeCurrent();
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void The_panel_opens_on_its_button_and_closes_by_the_button_or_the_back_key()
    {
        var scenes = new GameObject("SceneManager").AddComponent<KvSceneManager>();
        var panel = LobbyDevPanel.Build(UIBuilder.CreateCanvas("Lobby").transform);
        host.Step(1f / 60f);

        // Each stand-in's section once: the gem section answers the store's events, so a second would pay twice.
        Assert.Single(panel.GetComponentsInChildren<AdDevPanel>(true));
        Assert.Single(panel.GetComponentsInChildren<GemPurchaseDevPanel>(true));
        Assert.False(panel.isOpen);

        panel.ON_CLICK_TOGGLE();
        Assert.True(panel.isOpen);
        Assert.Equal(1, scenes.PopupCount());
        scenes.listCloseFunction[^1]();
        Assert.False(panel.isOpen);
        Assert.Equal(0, scenes.PopupCount());

        panel.ON_CLICK_TOGGLE();
        panel.ON_CLICK_TOGGLE();
        Assert.False(panel.isOpen);
        Assert.Equal(0, scenes.PopupCount());
    }
}

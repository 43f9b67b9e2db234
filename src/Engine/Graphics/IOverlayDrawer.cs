namespace Engine.Graphics;

/// <summary>Something that draws on the 2D overlay after the cameras (the UI's canvases).</summary>
public interface IOverlayDrawer
{
    /// <summary>Draw order among overlay drawers; lower first (under).</summary>
    int OverlayOrder { get; }

    /// <summary>Draws in design units; the overlay pass is open.</summary>
    void DrawOverlay(IRenderBackend backend);
}

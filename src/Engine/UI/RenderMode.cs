namespace Engine.UI;

/// <summary>Where a canvas is laid out and drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in the window's design space.</summary>
    ScreenSpaceOverlay,

    /// <summary>In the viewport of a camera, drawn under the overlay canvases.</summary>
    ScreenSpaceCamera,

    /// <summary>At the screen point of its object's world position (labels over 3D objects).</summary>
    WorldSpace,
}

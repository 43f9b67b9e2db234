namespace Engine.UI;

/// <summary>Clips the drawing and the touches of everything below to this object's box (scroll views).</summary>
public sealed class RectMask : Behaviour
{
}

using System.Numerics;

namespace Engine.UI;

/// <summary>Something other than a graphic that draws on a canvas at its object's point (particles under a canvas).</summary>
public interface IUIDrawable
{
    /// <summary>Draws with the object's pivot at <paramref name="origin"/> (design units) and <paramref name="scale"/> design units per local unit.</summary>
    void DrawOnCanvas(UIDrawContext context, Vector2 origin, Vector2 scale);
}

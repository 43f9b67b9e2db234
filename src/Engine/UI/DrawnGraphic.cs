using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One graphic as the last layout placed it: its box in design units (origin top left, y down), its size and
/// scale, the alpha it is drawn with (its colour, state tint, groups and animation) and the mask box it is clipped to.
/// </summary>
public readonly record struct DrawnGraphic(Graphic Graphic, Rect Rect, Vector2 LocalSize, Vector2 Scale, float Alpha, Rect? Clip);

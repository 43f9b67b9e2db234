using System.Numerics;

namespace Engine.Graphics;

/// <summary>The scene's main light as the backend shades with it.</summary>
public readonly record struct LightState(Vector3 Direction, Color Color, float Intensity, Color Ambient, bool Shadows)
{
    /// <summary>A light from above and in front, slightly from the left, no shadows.</summary>
    public static LightState Default => new(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), Color.white, 1f, new Color(0.45f, 0.45f, 0.5f), false);
}

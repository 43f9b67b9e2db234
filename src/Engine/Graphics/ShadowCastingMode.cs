namespace Engine.Graphics;

/// <summary>Whether a renderer casts a shadow under the main light.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}

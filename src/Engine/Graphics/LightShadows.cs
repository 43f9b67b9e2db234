namespace Engine.Graphics;

/// <summary>The main light's shadow mode.</summary>
public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

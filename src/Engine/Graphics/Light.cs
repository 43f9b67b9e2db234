using System.Numerics;

namespace Engine.Graphics;

/// <summary>The kinds of light; only directional lights shade the flat look.</summary>
public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

/// <summary>A light; the first enabled directional one is the scene's main light.</summary>
public class Light : Behaviour
{
    /// <summary>Kind of light.</summary>
    public LightType type { get; set; } = LightType.Directional;

    /// <summary>Colour of the light.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Brightness factor.</summary>
    public float intensity { get; set; } = 1f;

    /// <summary>Shadow mode: with any but None, shadow casters drop a shadow on the ground.</summary>
    public LightShadows shadows { get; set; } = LightShadows.None;

    /// <summary>How dark the shadows are, 0 to 1.</summary>
    public float shadowStrength { get; set; } = 0.6f;

    /// <summary>Colour of the light that reaches every face.</summary>
    public Color ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>The scene's main light (first enabled directional light), or null.</summary>
    public static Light? main => GraphicsSystem.Of(EngineHost.Current).MainLight;

    /// <summary>What the backend shades with.</summary>
    public LightState ToState()
    {
        var dir = transform.forward;
        if (dir.LengthSquared() < 1e-8f)
        {
            dir = -Vector3.UnitY;
        }

        return new LightState(Vector3.Normalize(dir), color, intensity, ambient, shadows != LightShadows.None);
    }

    protected internal override void OnEnable() => GraphicsSystem.Of(gameObject.Host).Register(this);

    protected internal override void OnDisable() => GraphicsSystem.Of(gameObject.Host).Unregister(this);
}

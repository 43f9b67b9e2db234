using System.Numerics;
using Engine.Graphics;

namespace Engine.Particles;

/// <summary>Draws its object's particle system in the camera passes (added with the system; systems on a canvas are drawn by the UI).</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? system;

    /// <inheritdoc/>
    public override (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            var ps = System;
            var reach = ps is null ? 0.5f : (ps.startSpeed * ps.startLifetime) + ps.startSize;
            return (transform.position, reach);
        }
    }

    private ParticleSystem? System => system is not null && system ? system : system = GetComponent<ParticleSystem>();

    /// <inheritdoc/>
    public override void Render(IRenderBackend backend)
    {
        if (System is { } ps && ps.particleCount > 0 && ps.GetComponentInParent<UI.Canvas>() is null)
        {
            ps.DrawWorld(backend);
        }
    }
}

using Engine.Graphics;

namespace Engine.Particles;

/// <summary>The particle systems enabled in a host, for the cameras to draw in their passes.</summary>
public sealed class ParticleRegistry : IEngineSystem
{
    private readonly List<ParticleSystem> systems = new(32);

    /// <summary>Systems enabled now.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    /// <summary>The host's registry, added on first use.</summary>
    public static ParticleRegistry For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<ParticleRegistry>() ?? host.AddSystem(new ParticleRegistry());
    }

    /// <summary>Draws the particles of every system whose layer the mask includes (call inside a camera pass); systems on canvases are drawn by the UI.</summary>
    public void DrawWorld(IRenderBackend backend, int cullingMask = -1)
    {
        foreach (var ps in systems)
        {
            if ((cullingMask & (1 << ps.gameObject.layer)) != 0 && ps.particleCount > 0 && ps.GetComponentInParent<UI.Canvas>() is null)
            {
                ps.DrawWorld(backend);
            }
        }
    }

    /// <inheritdoc/>
    public void OnComponentDestroyed(Component component)
    {
        if (component is ParticleSystem ps)
        {
            systems.Remove(ps);
        }
    }

    internal void Add(ParticleSystem ps)
    {
        if (!systems.Contains(ps))
        {
            systems.Add(ps);
        }
    }

    internal void Remove(ParticleSystem ps) => systems.Remove(ps);
}

namespace Engine.Particles;

/// <summary>What a particle system does to its object once it has stopped and its last particle is gone.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Deactivates the object (pooled effects go back this way).</summary>
    Disable,

    /// <summary>Destroys the object.</summary>
    Destroy,

    /// <summary>Calls OnParticleSystemStopped by name on the object's behaviours.</summary>
    Callback,
}

namespace Engine.Particles;

/// <summary>How particles look when drawn.</summary>
public enum ParticleStyle
{
    /// <summary>Coloured dots flying out and shrinking.</summary>
    Burst,

    /// <summary>Short bright streaks along their flight.</summary>
    Sparks,

    /// <summary>Soft grey puffs that grow and fade.</summary>
    Smoke,
}

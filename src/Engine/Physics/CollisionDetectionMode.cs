namespace Engine;

/// <summary>How a body's collisions are found. Our spheres are always swept, so every mode is continuous for them.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

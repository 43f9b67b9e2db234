namespace Engine;

/// <summary>Whether a query reports trigger colliders; by default they are ignored.</summary>
public enum QueryTriggerInteraction
{
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

using System.Numerics;

namespace Engine;

/// <summary>What a cast struck.</summary>
public struct RaycastHit
{
    /// <summary>Where the cast touched the collider's surface.</summary>
    public Vector3 point;

    /// <summary>The surface normal there.</summary>
    public Vector3 normal;

    /// <summary>How far the cast travelled to the touch.</summary>
    public float distance;

    /// <summary>The collider struck.</summary>
    public Collider? collider;

    /// <summary>The body of the collider struck, if any.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the body struck, or of the collider without one.</summary>
    public readonly Transform? transform => rigidbody?.transform ?? collider?.transform;
}

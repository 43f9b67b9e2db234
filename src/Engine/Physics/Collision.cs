using System.Numerics;

namespace Engine;

/// <summary>
/// A contact as one party sees it: the other collider and its object and body, the contact points
/// and the relative velocity (the other's velocity minus this one's, before the impact). The
/// physics reuses the instance for the next callback, so keep the values, not the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] points = new ContactPoint[1];
    private int count;

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The other body, if any.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The transform of the other body, or of the other collider without one.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;

    /// <summary>The other's velocity minus this one's, before the impact.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>How many contact points there are (0 when the contact ended).</summary>
    public int contactCount => count;

    /// <summary>The contact points (exit reports have none).</summary>
    public ContactPoint[] contacts => count == 0 ? [] : points;

    /// <summary>One contact point.</summary>
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index), $"contact {index} of {count}");

    internal void Set(Collider self, Collider other, Vector3 relative, bool hasPoint, Vector3 point, Vector3 normal)
    {
        collider = other;
        relativeVelocity = relative;
        count = hasPoint ? 1 : 0;
        points[0] = new ContactPoint { point = point, normal = normal, thisCollider = self, otherCollider = other };
    }
}

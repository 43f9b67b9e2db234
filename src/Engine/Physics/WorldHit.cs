using System.Numerics;

namespace Engine;

/// <summary>What a query found: the shape, the point on its surface, the surface normal and the distance travelled.</summary>
internal struct WorldHit
{
    public PhysicsShape Shape;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

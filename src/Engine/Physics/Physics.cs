using System.Numerics;

namespace Engine;

/// <summary>
/// The physics of the current host: gravity, the layer collision matrix and the queries. Queries
/// see the colliders where the last physics step (or <see cref="SyncTransforms"/>) left them and
/// ignore triggers unless asked.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsSystem System => PhysicsSystem.Of(EngineHost.Current);

    /// <summary>World gravity.</summary>
    public static Vector3 gravity
    {
        get => System.gravity;
        set => System.gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (off by default).</summary>
    public static bool queriesHitTriggers
    {
        get => System.queriesHitTriggers;
        set => System.queriesHitTriggers = value;
    }

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => System.World.SetLayerCollision(layer1, layer2, !ignore);

    /// <summary>True when the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !System.World.LayersCollide(layer1, layer2);

    /// <summary>Brings the physics in line with transforms moved since the last step.</summary>
    public static void SyncTransforms() => System.SyncTransforms();

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The first collider along the ray within the distance, on the mask's layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = System;
        var hit = sys.World.Raycast(origin, direction, maxDistance, layerMask, sys.HitsTriggers(queryTriggerInteraction), out var h);
        hitInfo = ToHit(hit, h);
        return hit;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>A ray cast along a ray, such as the one a camera makes through a screen point.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Sweeps a sphere along the direction: the first collider it would touch (colliders it already
    /// overlaps at the start are passed over); the hit point is on the struck surface.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = System;
        var hit = sys.World.SphereCast(origin, radius, direction, maxDistance, layerMask, sys.HitsTriggers(queryTriggerInteraction), out var h);
        hitInfo = ToHit(hit, h);
        return hit;
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>The first collider on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        var len = d.Length();
        if (len <= 0f)
        {
            hitInfo = default;
            return false;
        }

        return Raycast(start, d, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider that meets the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = System;
        var found = sys.QueryScratch;
        sys.World.OverlapSphere(position, radius, layerMask, sys.HitsTriggers(queryTriggerInteraction), found);
        var result = new List<Collider>(found.Count);
        foreach (var s in found)
        {
            if (s.Owner is Collider c)
            {
                result.Add(c);
            }
        }

        found.Clear();
        return [.. result];
    }

    /// <summary>Fills results with the colliders that meet the sphere (as many as fit); returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var sys = System;
        var found = sys.QueryScratch;
        sys.World.OverlapSphere(position, radius, layerMask, sys.HitsTriggers(queryTriggerInteraction), found);
        var n = 0;
        foreach (var s in found)
        {
            if (n < results.Length && s.Owner is Collider c)
            {
                results[n++] = c;
            }
        }

        found.Clear();
        return n;
    }

    private static RaycastHit ToHit(bool hit, in WorldHit h) =>
        hit ? new RaycastHit { point = h.Point, normal = h.Normal, distance = h.Distance, collider = h.Shape.Owner as Collider } : default;
}

using System.Numerics;

namespace Engine;

/// <summary>
/// The simulation behind the components: bodies, shapes, the layer matrix, the broad phase, one
/// fixed step at a time, and the contact and trigger reports of the last step. Spheres are swept
/// against static and kinematic shapes and their contacts resolved in time order; nothing here
/// allocates once the world has reached its working size.
/// </summary>
internal sealed class PhysicsWorld
{
    /// <summary>Surfaces this close count as touching (contact stay).</summary>
    public const float ContactOffset = 0.01f;

    private const float Skin = 1e-4f;
    private const float Slop = 0.005f;
    private const int MaxBounces = 8;
    private const int MaxSkips = 8;

    // How far across an edge a neighbour's face may begin and still count as the same flat wall,
    // and how deep below the face plane the probe looks for it.
    private const float SeamReach = 0.25f;
    private const float SeamInset = 0.02f;

    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsShape> shapes = new();
    // Static and kinematic shapes, which moving spheres are swept against, and the shapes of moving
    // bodies, which only moving pairs and triggers need: a sphere's sweep never walks the others.
    private readonly SpatialGrid staticGrid;
    private readonly SpatialGrid movingGrid;
    private readonly uint[] collisionMask = new uint[32];
    private readonly List<PhysicsShape> candidates = new(64);
    private readonly List<PhysicsShape> probes = new(16);
    private readonly PhysicsShape?[] skipped = new PhysicsShape?[MaxSkips];
    private readonly Dictionary<ulong, int> pairIndex = new(256);
    private readonly List<int> activePairs = new(256);
    private readonly List<int> freePairs = new(64);
    private Pair[] pairs = new Pair[256];
    private int pairCount;
    private int nextShapeId = 1;
    private int nextBodyId = 1;

    public PhysicsWorld(float cellSize = 4f)
    {
        staticGrid = new SpatialGrid(cellSize);
        movingGrid = new SpatialGrid(cellSize);
        Array.Fill(collisionMask, uint.MaxValue);
    }

    /// <summary>World gravity applied to bodies that use it.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Reports of the last step, in the order they happened (enters and stays, then exits).</summary>
    public List<PhysicsEvent> Events { get; } = new(256);

    /// <summary>Steps taken so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Contacts (not triggers) that began since the world was made.</summary>
    public long ContactsBegun { get; private set; }

    public IReadOnlyList<PhysicsShape> Shapes => shapes;

    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    // ---- building the world ----

    public PhysicsShape AddSphere(Vector3 center, float radius, PhysicsBody? body = null, int layer = 0, bool isTrigger = false)
    {
        var s = new PhysicsShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, Layer = layer, IsTrigger = isTrigger };
        AddShape(s, body);
        return s;
    }

    public PhysicsShape AddBox(Vector3 center, Vector3 halfExtents, float yawRadians = 0f, PhysicsBody? body = null, int layer = 0, bool isTrigger = false)
    {
        var s = new PhysicsShape { Kind = ShapeKind.Box, Center = center, HalfExtents = halfExtents, Layer = layer, IsTrigger = isTrigger };
        s.SetYaw(yawRadians);
        AddShape(s, body);
        return s;
    }

    public void AddShape(PhysicsShape s, PhysicsBody? body)
    {
        if (s.InWorld)
        {
            return;
        }

        s.Id = nextShapeId++;
        s.InWorld = true;
        shapes.Add(s);
        AttachShape(s, body);
        ShapeMoved(s);
    }

    /// <summary>Moves a shape to another body (or none), keeping its place.</summary>
    public void AttachShape(PhysicsShape s, PhysicsBody? body)
    {
        s.Body?.Shapes.Remove(s);
        s.Body = body;
        if (body is not null)
        {
            body.Shapes.Add(s);
            s.BodyOffset = s.Center - body.Position;
        }

        if (s.InWorld && s.InGrid)
        {
            Place(s);
        }
    }

    // Puts the shape in the grid of its kind (moving or not) where its bounds are now.
    private void Place(PhysicsShape s)
    {
        var moving = s.Body is { IsKinematic: false };
        if (s.InGrid && s.InMovingGrid != moving)
        {
            (s.InMovingGrid ? movingGrid : staticGrid).Remove(s);
        }

        s.InMovingGrid = moving;
        (moving ? movingGrid : staticGrid).Update(s);
    }

    public void RemoveShape(PhysicsShape s)
    {
        if (!s.InWorld)
        {
            return;
        }

        s.InWorld = false;
        (s.InMovingGrid ? movingGrid : staticGrid).Remove(s);
        shapes.Remove(s);
        s.Body?.Shapes.Remove(s);
        s.Body = null;
        DropPairsOf(s);
    }

    public PhysicsBody AddBody(PhysicsBody b)
    {
        if (!b.InWorld)
        {
            b.Id = nextBodyId++;
            b.InWorld = true;
            bodies.Add(b);
        }

        return b;
    }

    /// <summary>Takes the body out; its shapes stay in the world as static shapes.</summary>
    public void RemoveBody(PhysicsBody b)
    {
        if (!b.InWorld)
        {
            return;
        }

        b.InWorld = false;
        bodies.Remove(b);
        for (var i = b.Shapes.Count - 1; i >= 0; i--)
        {
            b.Shapes[i].Body = null;
        }

        b.Shapes.Clear();
    }

    /// <summary>Call after changing a shape's centre, size or turn.</summary>
    public void ShapeMoved(PhysicsShape s)
    {
        if (s.Body is not null)
        {
            s.BodyOffset = s.Center - s.Body.Position;
        }

        s.UpdateBounds();
        if (s.InWorld)
        {
            Place(s);
        }
    }

    /// <summary>Call after changing a body's position: its shapes follow.</summary>
    public void BodyMoved(PhysicsBody b)
    {
        for (var i = 0; i < b.Shapes.Count; i++)
        {
            var s = b.Shapes[i];
            s.Center = b.Position + s.BodyOffset;
            s.UpdateBounds();
            if (s.InWorld)
            {
                Place(s);
            }
        }
    }

    // ---- layers ----

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"layers are 0 to 31, got {a} and {b}");
        }

        if (collide)
        {
            collisionMask[a] |= 1u << b;
            collisionMask[b] |= 1u << a;
        }
        else
        {
            collisionMask[a] &= ~(1u << b);
            collisionMask[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b) => (collisionMask[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers that layer a collides with, as a mask.</summary>
    public int CollisionMaskOf(int a) => unchecked((int)collisionMask[a & 31]);

    // ---- the step ----

    public void Step(float dt)
    {
        StepCount++;
        Events.Clear();
        if (dt <= 0f)
        {
            return;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.StepStart = b.Position;
            for (var k = 0; k < b.Shapes.Count; k++)
            {
                if (b.Shapes[k].InMovingGrid == b.IsKinematic)
                {
                    // The body turned kinematic or dynamic since the last step.
                    Place(b.Shapes[k]);
                }
            }

            Integrate(b, dt);
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic || b.IsSleeping)
            {
                continue;
            }

            var sphere = b.SweptSphere;
            if (sphere is not null)
            {
                MoveSphere(b, sphere, dt);
                if (b.Shapes.Count == 1)
                {
                    NearStatic(b, sphere);
                }
            }
            else if (b.Velocity != Vector3.Zero)
            {
                b.Position += b.Velocity * dt;
                BodyMoved(b);
            }
        }

        var dynamicLayers = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsKinematic)
            {
                for (var k = 0; k < b.Shapes.Count; k++)
                {
                    dynamicLayers |= 1 << b.Shapes[k].Layer;
                }
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsSleeping)
            {
                continue;
            }

            if (!b.IsKinematic && b.Shapes.Count == 1 && b.SweptSphere is { } sphere)
            {
                // Static neighbours were taken right after the move; only other moving bodies are left.
                if ((CollisionMaskOf(sphere.Layer) & dynamicLayers) != 0)
                {
                    Detect(b, true);
                }

                continue;
            }

            Detect(b, false);
        }

        EndPairs();
    }

    private void Integrate(PhysicsBody b, float dt)
    {
        if (b.IsKinematic || b.IsSleeping)
        {
            return;
        }

        var v = b.Velocity;
        if (b.UseGravity)
        {
            v += Gravity * dt;
        }

        if (b.Drag > 0f)
        {
            v *= 1f / (1f + (b.Drag * dt));
        }

        b.Velocity = FreezePosition(v, b.Constraints);

        var w = b.AngularVelocity;
        if (b.AngularDrag > 0f)
        {
            w *= 1f / (1f + (b.AngularDrag * dt));
        }

        // The rotation flags sit three bits above the position flags.
        w = FreezePosition(w, (RigidbodyConstraints)((int)(b.Constraints & RigidbodyConstraints.FreezeRotation) >> 3));

        var speed = w.Length();
        if (speed > b.MaxAngularVelocity && speed > 0f)
        {
            w *= b.MaxAngularVelocity / speed;
            speed = b.MaxAngularVelocity;
        }

        b.AngularVelocity = w;
        if (speed > 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
            b.Rotation = Quaternion.Normalize(Quaternion.Concatenate(b.Rotation, turn));
        }
    }

    private static Vector3 FreezePosition(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0f;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0f;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            v.Z = 0f;
        }

        return v;
    }

    private void MoveSphere(PhysicsBody b, PhysicsShape s, float dt)
    {
        var r = s.Radius;
        var pos = s.Center;
        var v = b.Velocity;
        var left = dt;
        var skips = 0;
        var reach = new Vector3((v.Length() * dt) + r + ContactOffset);
        staticGrid.Query(pos - reach, pos + reach, candidates);

        var bounces = 0;
        while (bounces < MaxBounces)
        {
            var disp = v * left;
            if (disp.LengthSquared() < 1e-20f)
            {
                break;
            }

            var segMin = Vector3.Min(pos, pos + disp) - new Vector3(r);
            var segMax = Vector3.Max(pos, pos + disp) + new Vector3(r);
            var best = float.MaxValue;
            PhysicsShape? hit = null;
            var hitNormal = default(Vector3);
            for (var i = 0; i < candidates.Count; i++)
            {
                var c = candidates[i];
                if (!IsObstacle(b, s, c) || !BoundsMeet(c, segMin, segMax) || IsSkipped(c, skips))
                {
                    continue;
                }

                if (Sweep(c, pos, disp, r, 1f, out var t, out var n) && (t < best || (t == best && hit is not null && c.Id < hit.Id)))
                {
                    best = t;
                    hit = c;
                    hitNormal = n;
                }
            }

            var reached = hit is null ? 1f : best;
            PassTriggers(b, s, pos, disp * reached, segMin, segMax);
            if (hit is null)
            {
                pos += disp;
                break;
            }

            var center = pos + (disp * best);
            var normal = hit.Kind == ShapeKind.Box ? SeamNormal(hit, center, hitNormal, r, CollisionMaskOf(s.Layer)) : hitNormal;
            var vn = Vector3.Dot(v, normal);
            if (best == 0f)
            {
                // Started inside the shape (placed or moved onto it): out first, whichever way it moves.
                var depth = hit.Penetration(center, r, normal);
                if (depth > Slop)
                {
                    center += normal * depth;
                    staticGrid.Query(center - reach, center + reach, candidates);
                }

                pos = center;
            }

            if (vn >= 0f)
            {
                // A seam between flush boxes, or a surface we are already leaving: pass it this step.
                if (skips == MaxSkips)
                {
                    break;
                }

                skipped[skips++] = hit;
                continue;
            }

            // A sphere that starts this stretch clear of the surface and reaches it strikes anew, even if it
            // touched the same shape earlier in the step (or in the last one); resting and sliding never start clear.
            var strike = best > 0f && hit.Distance(pos, out _) - r > ContactOffset;
            if (best > 0f)
            {
                pos += disp * MathF.Max(0f, best - (Skin / disp.Length()));
            }

            var otherVelocity = hit.Body?.Velocity ?? Vector3.Zero;
            TouchContact(s, hit, center - (normal * r), normal, otherVelocity - v, strike);
            var e = MathF.Max(s.Bounciness, hit.Bounciness);
            v = NoGain(v, FreezePosition(v - ((1f + e) * vn * normal), b.Constraints));
            left -= left * best;
            bounces++;
            skips = 0;
        }

        b.Velocity = v;
        b.Position = pos - s.BodyOffset;
        BodyMoved(b);
    }

    private static bool Sweep(PhysicsShape c, Vector3 pos, Vector3 disp, float r, float tMax, out float t, out Vector3 normal)
    {
        if (c.Kind == ShapeKind.Sphere)
        {
            return SweepMath.SweepSphereSphere(pos, disp, r, c.Center, c.Radius, tMax, out t, out normal);
        }

        if (SweepMath.SweepSphereBox(c.ToLocal(pos), c.DirToLocal(disp), r, c.HalfExtents, tMax, out t, out var local))
        {
            normal = c.DirToWorld(local);
            return true;
        }

        normal = default;
        return false;
    }

    private bool IsObstacle(PhysicsBody b, PhysicsShape s, PhysicsShape c) =>
        c != s && c.Body != b && !c.IsTrigger && LayersCollide(s.Layer, c.Layer) && (c.Body is null || c.Body.IsKinematic);

    private bool IsSkipped(PhysicsShape c, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (skipped[i] == c)
            {
                return true;
            }
        }

        return false;
    }

    private static bool BoundsMeet(PhysicsShape c, Vector3 min, Vector3 max) =>
        c.BoundsMin.X <= max.X && c.BoundsMax.X >= min.X &&
        c.BoundsMin.Y <= max.Y && c.BoundsMax.Y >= min.Y &&
        c.BoundsMin.Z <= max.Z && c.BoundsMax.Z >= min.Z;

    // Triggers the sphere sweeps through on its way, so a fast shot cannot skip one within a step.
    private void PassTriggers(PhysicsBody b, PhysicsShape s, Vector3 pos, Vector3 disp, Vector3 segMin, Vector3 segMax)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!c.IsTrigger || c.Body == b || !LayersCollide(s.Layer, c.Layer) || !BoundsMeet(c, segMin, segMax))
            {
                continue;
            }

            if (Sweep(c, pos, disp, s.Radius, 1f, out _, out _))
            {
                TouchTrigger(s, c);
            }
        }
    }

    /// <summary>
    /// The normal of a box edge or corner that a flush neighbour continues is the neighbour's flat
    /// face normal, so a sphere meets a wall of boxes as one wall and never catches in a seam.
    /// </summary>
    private Vector3 SeamNormal(PhysicsShape box, Vector3 center, Vector3 normal, float radius, int neighbourMask)
    {
        var h = box.HalfExtents;
        var cl = box.ToLocal(center);
        var q = Vector3.Clamp(cl, -h, h);
        var diff = cl - q;
        Span<float> sign = stackalloc float[3];
        var outside = 0;
        for (var k = 0; k < 3; k++)
        {
            var dk = SweepMath.Axis(diff, k);
            sign[k] = MathF.Abs(dk) > 1e-6f ? MathF.Sign(dk) : 0f;
            if (sign[k] != 0f)
            {
                outside++;
            }
        }

        if (outside <= 1)
        {
            return normal;
        }

        var reach = MathF.Min(SeamReach, 0.5f * radius);
        var kept = Vector3.Zero;
        var dropped = 0;
        for (var j = 0; j < 3; j++)
        {
            if (sign[j] == 0f)
            {
                continue;
            }

            var probe = q;
            for (var k = 0; k < 3; k++)
            {
                if (sign[k] != 0f)
                {
                    SweepMath.SetAxis(ref probe, k, SweepMath.Axis(probe, k) + (k == j ? sign[k] * reach : -sign[k] * SeamInset));
                }
            }

            if (InsideSolid(box.ToWorld(probe), box, neighbourMask))
            {
                dropped++;
                continue;
            }

            SweepMath.SetAxis(ref kept, j, SweepMath.Axis(diff, j));
        }

        if (dropped == 0 || dropped == outside)
        {
            return normal;
        }

        var len = kept.Length();
        return len > 1e-9f ? box.DirToWorld(kept / len) : normal;
    }

    private bool InsideSolid(Vector3 p, PhysicsShape exclude, int mask)
    {
        staticGrid.Query(p, p, probes);
        for (var i = 0; i < probes.Count; i++)
        {
            var c = probes[i];
            if (c != exclude && !c.IsTrigger && ((mask >> c.Layer) & 1) != 0 && (c.Body is null || c.Body.IsKinematic) && c.Contains(p))
            {
                return true;
            }
        }

        return false;
    }

    // Right after a sphere's move, from the shapes its sweep gathered: static and kinematic
    // surfaces it rests against and triggers it sits in.
    private void NearStatic(PhysicsBody b, PhysicsShape s)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.Body == b || !LayersCollide(s.Layer, c.Layer) || c.Body is { IsKinematic: false })
            {
                continue;
            }

            if (c.IsTrigger)
            {
                if (Overlap(s, c, 0f))
                {
                    TouchTrigger(s, c);
                }

                continue;
            }

            Resting(b, s, c);
        }
    }

    // A sphere within the contact offset of a static or kinematic shape touches it.
    private void Resting(PhysicsBody b, PhysicsShape s, PhysicsShape c)
    {
        var d = c.Distance(s.Center, out var closest);
        if (d <= s.Radius + ContactOffset)
        {
            var n = d > 1e-7f ? (s.Center - closest) / d : Vector3.UnitY;
            if (c.Kind == ShapeKind.Box)
            {
                n = SeamNormal(c, s.Center, n, s.Radius, CollisionMaskOf(s.Layer));
            }

            TouchContact(s, c, closest, n, (c.Body?.Velocity ?? Vector3.Zero) - b.Velocity);
        }
    }

    // End of step: contacts still touching, sphere pairs, triggers that overlap.
    private void Detect(PhysicsBody b, bool dynamicOnly)
    {
        for (var si = 0; si < b.Shapes.Count; si++)
        {
            var s = b.Shapes[si];
            var off = new Vector3(ContactOffset);
            if (!dynamicOnly)
            {
                staticGrid.Query(s.BoundsMin - off, s.BoundsMax + off, candidates);
                DetectAgainst(b, s, false);
            }

            movingGrid.Query(s.BoundsMin - off, s.BoundsMax + off, candidates);
            DetectAgainst(b, s, dynamicOnly);
        }
    }

    private void DetectAgainst(PhysicsBody b, PhysicsShape s, bool dynamicOnly)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.Body == b || !LayersCollide(s.Layer, c.Layer) || (dynamicOnly && c.Body is not { IsKinematic: false }))
            {
                continue;
            }

            if (s.IsTrigger || c.IsTrigger)
            {
                if (Overlap(s, c, 0f))
                {
                    TouchTrigger(s, c);
                }

                continue;
            }

            var selfDynamic = !b.IsKinematic;
            var otherDynamic = c.Body is { IsKinematic: false };
            if (!selfDynamic)
            {
                // Kinematic and static shapes report contacts only through a dynamic body.
                continue;
            }

            if (otherDynamic)
            {
                if (c.Body!.IsSleeping || b.Id < c.Body.Id)
                {
                    DynamicPair(s, c);
                }

                continue;
            }

            if (s.Kind == ShapeKind.Sphere)
            {
                Resting(b, s, c);
            }
            else if (Overlap(s, c, ContactOffset))
            {
                var n = s.Center - c.Center;
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                TouchContact(s, c, (s.Center + c.Center) * 0.5f, n, (c.Body?.Velocity ?? Vector3.Zero) - b.Velocity);
            }
        }
    }

    // Two dynamic bodies: spheres exchange an impulse along the line of centres; other shapes only report.
    private void DynamicPair(PhysicsShape s, PhysicsShape c)
    {
        var a = s.Body!;
        var o = c.Body!;
        if (s.Kind != ShapeKind.Sphere || c.Kind != ShapeKind.Sphere)
        {
            if (Overlap(s, c, ContactOffset))
            {
                var n0 = s.Center - c.Center;
                n0 = n0.LengthSquared() > 1e-12f ? Vector3.Normalize(n0) : Vector3.UnitY;
                TouchContact(s, c, (s.Center + c.Center) * 0.5f, n0, o.Velocity - a.Velocity);
            }

            return;
        }

        var delta = s.Center - c.Center;
        var dist = delta.Length();
        var sum = s.Radius + c.Radius;
        // Where within the step they met, so that a pair that passed through each other is caught too.
        var rel0 = (a.StepStart + s.BodyOffset) - (o.StepStart + c.BodyOffset);
        if (SweepMath.RaySphere(rel0, delta - rel0, sum, out var t) && t <= 1f)
        {
            a.Position = Vector3.Lerp(a.StepStart, a.Position, t);
            o.Position = Vector3.Lerp(o.StepStart, o.Position, t);
            BodyMoved(a);
            BodyMoved(o);
            delta = s.Center - c.Center;
            dist = delta.Length();
        }
        else if (dist > sum + ContactOffset)
        {
            return;
        }

        var n = dist > 1e-7f ? delta / dist : Vector3.UnitY;
        var relative = o.Velocity - a.Velocity;
        TouchContact(s, c, c.Center + (n * c.Radius), n, relative);
        var approach = Vector3.Dot(a.Velocity - o.Velocity, n);
        var invA = a.InverseMass;
        var invO = o.InverseMass;
        var invSum = invA + invO;
        if (approach < 0f && invSum > 0f)
        {
            var e = MathF.Max(s.Bounciness, c.Bounciness);
            var j = -(1f + e) * approach / invSum;
            var before = Energy(a) + Energy(o);
            a.Velocity = FreezePosition(a.Velocity + (n * (j * invA)), a.Constraints);
            o.Velocity = FreezePosition(o.Velocity - (n * (j * invO)), o.Constraints);
            var after = Energy(a) + Energy(o);
            if (after > before && after > 0f)
            {
                // Rounding may not add energy: scale the pair back to what it had.
                var k = MathF.Sqrt(before / after);
                a.Velocity *= k;
                o.Velocity *= k;
            }

            o.IsSleeping = false;
        }

        var overlap = sum - dist;
        if (overlap > Slop && invSum > 0f)
        {
            a.Position += n * (overlap * invA / invSum);
            o.Position -= n * (overlap * invO / invSum);
            BodyMoved(a);
            BodyMoved(o);
        }
    }

    // A bounce never leaves a body faster than it came, not even by rounding.
    private static Vector3 NoGain(Vector3 before, Vector3 after)
    {
        var b2 = before.LengthSquared();
        var a2 = after.LengthSquared();
        return a2 > b2 ? after * MathF.Sqrt(b2 / a2) : after;
    }

    private static float Energy(PhysicsBody b) => b.InverseMass > 0f ? b.Velocity.LengthSquared() / b.InverseMass : 0f;

    /// <summary>True when the two shapes overlap (or come within margin).</summary>
    public static bool Overlap(PhysicsShape a, PhysicsShape b, float margin)
    {
        if (a.Kind == ShapeKind.Sphere)
        {
            return b.Distance(a.Center, out _) <= a.Radius + margin;
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            return a.Distance(b.Center, out _) <= b.Radius + margin;
        }

        var d = b.Center - a.Center;
        if (MathF.Abs(d.Y) > a.HalfExtents.Y + b.HalfExtents.Y + margin)
        {
            return false;
        }

        // Separating axes on the ground plane: the two boxes' own x and z axes.
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = new Vector2(a.Cos, -a.Sin);
        axes[1] = new Vector2(a.Sin, a.Cos);
        axes[2] = new Vector2(b.Cos, -b.Sin);
        axes[3] = new Vector2(b.Sin, b.Cos);
        var d2 = new Vector2(d.X, d.Z);
        for (var i = 0; i < 4; i++)
        {
            var ax = axes[i];
            var ra = (a.HalfExtents.X * MathF.Abs(Vector2.Dot(ax, axes[0]))) + (a.HalfExtents.Z * MathF.Abs(Vector2.Dot(ax, axes[1])));
            var rb = (b.HalfExtents.X * MathF.Abs(Vector2.Dot(ax, axes[2]))) + (b.HalfExtents.Z * MathF.Abs(Vector2.Dot(ax, axes[3])));
            if (MathF.Abs(Vector2.Dot(ax, d2)) > ra + rb + margin)
            {
                return false;
            }
        }

        return true;
    }

    // ---- pair book-keeping ----

    private struct Pair
    {
        public PhysicsShape A;
        public PhysicsShape B;
        public ulong Key;
        public int Stamp;
        public bool Trigger;
    }

    private static ulong PairKey(PhysicsShape a, PhysicsShape b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((ulong)(uint)lo << 32) | (uint)hi;
    }

    private void TouchContact(PhysicsShape a, PhysicsShape b, Vector3 point, Vector3 normal, Vector3 relativeVelocity, bool strike = false)
    {
        if (strike && pairIndex.TryGetValue(PairKey(a, b), out var slot) && !pairs[slot].Trigger)
        {
            // The last contact of the pair ended when the sphere left the surface: it ends before the new one begins.
            Events.Add(new PhysicsEvent { Type = PhysicsEventType.CollisionExit, A = pairs[slot].A, B = pairs[slot].B });
        }

        if (Touch(a, b, false, out var isNew, restart: strike))
        {
            return;
        }

        var ev = new PhysicsEvent { A = a, B = b, Point = point, Normal = normal, RelativeVelocity = relativeVelocity };
        if (isNew)
        {
            ContactsBegun++;
            ev.Type = PhysicsEventType.CollisionEnter;
            Events.Add(ev);
        }

        // Stay is reported on every step the two touch, the first one included.
        ev.Type = PhysicsEventType.CollisionStay;
        Events.Add(ev);
    }

    private void TouchTrigger(PhysicsShape a, PhysicsShape b)
    {
        if (!Touch(a, b, true, out var isNew) && isNew)
        {
            Events.Add(new PhysicsEvent { Type = PhysicsEventType.TriggerEnter, A = a, B = b });
        }
    }

    // Marks the pair as touching in this step; true when it already was. A restart begins the pair again.
    private bool Touch(PhysicsShape a, PhysicsShape b, bool trigger, out bool isNew, bool restart = false)
    {
        var key = PairKey(a, b);
        if (pairIndex.TryGetValue(key, out var slot))
        {
            isNew = restart && !pairs[slot].Trigger;
            if (pairs[slot].Stamp == StepCount && !isNew)
            {
                return true;
            }

            pairs[slot].Stamp = StepCount;
            return false;
        }

        if (freePairs.Count > 0)
        {
            slot = freePairs[^1];
            freePairs.RemoveAt(freePairs.Count - 1);
        }
        else
        {
            if (pairCount == pairs.Length)
            {
                Array.Resize(ref pairs, pairs.Length * 2);
            }

            slot = pairCount++;
        }

        pairs[slot] = new Pair { A = a, B = b, Key = key, Stamp = StepCount, Trigger = trigger };
        pairIndex.Add(key, slot);
        activePairs.Add(slot);
        isNew = true;
        return false;
    }

    private void EndPairs()
    {
        var w = 0;
        for (var i = 0; i < activePairs.Count; i++)
        {
            var slot = activePairs[i];
            ref var p = ref pairs[slot];
            if (p.Stamp == StepCount || Held(p.A, p.B) || Held(p.B, p.A))
            {
                activePairs[w++] = slot;
                continue;
            }

            Events.Add(new PhysicsEvent { Type = p.Trigger ? PhysicsEventType.TriggerExit : PhysicsEventType.CollisionExit, A = p.A, B = p.B });
            pairIndex.Remove(p.Key);
            p = default;
            freePairs.Add(slot);
        }

        activePairs.RemoveRange(w, activePairs.Count - w);
    }

    // A sleeping body is not looked at, so what it touched when it fell asleep stays touched until it
    // wakes, unless the other party is itself moving (and so still looks for the pair).
    private static bool Held(PhysicsShape sleeper, PhysicsShape other) =>
        sleeper.Body is { IsSleeping: true, IsKinematic: false } && other.Body is not { IsKinematic: false, IsSleeping: false };

    private void DropPairsOf(PhysicsShape s)
    {
        var w = 0;
        for (var i = 0; i < activePairs.Count; i++)
        {
            var slot = activePairs[i];
            ref var p = ref pairs[slot];
            if (p.A != s && p.B != s)
            {
                activePairs[w++] = slot;
                continue;
            }

            pairIndex.Remove(p.Key);
            p = default;
            freePairs.Add(slot);
        }

        activePairs.RemoveRange(w, activePairs.Count - w);
    }

    /// <summary>True while the two shapes are reported as touching.</summary>
    public bool AreTouching(PhysicsShape a, PhysicsShape b) => pairIndex.ContainsKey(PairKey(a, b));

    // ---- queries ----

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out WorldHit hit)
    {
        hit = default;
        var dir = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        if (dir == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        var best = float.MaxValue;
        for (var i = 0; i < shapes.Count; i++)
        {
            var c = shapes[i];
            if (!Eligible(c, layerMask, hitTriggers))
            {
                continue;
            }

            float t;
            Vector3 n;
            if (c.Kind == ShapeKind.Sphere)
            {
                if (!SweepMath.RaySphere(origin - c.Center, dir, c.Radius, out t) || t > maxDistance)
                {
                    continue;
                }

                n = Vector3.Normalize(origin + (dir * t) - c.Center);
            }
            else
            {
                if (!SweepMath.RayBox(c.ToLocal(origin), c.DirToLocal(dir), c.HalfExtents, maxDistance, out t, out var local))
                {
                    continue;
                }

                n = c.DirToWorld(local);
            }

            if (t < best || (t == best && hit.Shape is not null && c.Id < hit.Shape.Id))
            {
                best = t;
                hit = new WorldHit { Shape = c, Distance = t, Point = origin + (dir * t), Normal = n };
            }
        }

        return hit.Shape is not null;
    }

    /// <summary>Sweeps a sphere; shapes it overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out WorldHit hit)
    {
        hit = default;
        var dir = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        if (dir == Vector3.Zero || !(maxDistance >= 0f) || !(radius >= 0f))
        {
            return false;
        }

        var best = float.MaxValue;
        var bestNormal = default(Vector3);
        PhysicsShape? bestShape = null;
        for (var i = 0; i < shapes.Count; i++)
        {
            var c = shapes[i];
            if (!Eligible(c, layerMask, hitTriggers) || c.Distance(origin, out _) < radius)
            {
                continue;
            }

            if (Sweep(c, origin, dir, radius, maxDistance, out var t, out var n) && (t < best || (t == best && c.Id < bestShape!.Id)))
            {
                best = t;
                bestShape = c;
                bestNormal = n;
            }
        }

        if (bestShape is null)
        {
            return false;
        }

        var center = origin + (dir * best);
        if (bestShape.Kind == ShapeKind.Box)
        {
            bestNormal = SeamNormal(bestShape, center, bestNormal, radius, layerMask);
        }

        hit = new WorldHit { Shape = bestShape, Distance = best, Normal = bestNormal, Point = center - (bestNormal * radius) };
        return true;
    }

    /// <summary>Shapes that meet the sphere, in a fixed order.</summary>
    public void OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, List<PhysicsShape> results)
    {
        var e = new Vector3(radius);
        results.Clear();
        for (var g = 0; g < 2; g++)
        {
            (g == 0 ? staticGrid : movingGrid).Query(center - e, center + e, probes);
            for (var i = 0; i < probes.Count; i++)
            {
                var c = probes[i];
                if (Eligible(c, layerMask, hitTriggers) && c.Distance(center, out _) <= radius)
                {
                    results.Add(c);
                }
            }
        }
    }

    private static bool Eligible(PhysicsShape c, int layerMask, bool hitTriggers) =>
        ((layerMask >> c.Layer) & 1) != 0 && (hitTriggers || !c.IsTrigger);
}

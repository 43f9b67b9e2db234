using System.Numerics;

namespace Engine;

/// <summary>
/// The physics of one host: keeps the enabled colliders and bodies in step with their transforms,
/// runs the world at each fixed step, writes the bodies back and raises the contact and trigger
/// callbacks on both parties.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    private readonly List<Collider> colliders = new(128);
    private readonly List<Rigidbody> rigidbodies = new(64);
    private readonly Collision collision = new();
    private Component[] buffer = new Component[16];

    internal PhysicsWorld World { get; } = new();

    /// <summary>Contacts that began since the host started (the physics demo counts them).</summary>
    public long ContactsBegun => World.ContactsBegun;

    internal List<PhysicsShape> QueryScratch { get; } = new();

    /// <summary>Physics steps before the other systems' fixed-step work.</summary>
    public int Order => -100;

    /// <summary>Whether queries that do not say report triggers (off: casts ignore triggers unless asked).</summary>
    public bool queriesHitTriggers { get; set; }

    /// <summary>World gravity.</summary>
    public Vector3 gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The enabled colliders.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The physics of a host, made on first use.</summary>
    public static PhysicsSystem Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<PhysicsSystem>() ?? host.AddSystem(new PhysicsSystem());
    }

    /// <summary>One physics step: transforms in, the world stepped, bodies out, callbacks.</summary>
    public void OnFixedStep(EngineHost host, float step)
    {
        SyncIn();
        World.Step(step);
        SyncOut();
        Dispatch();
    }

    public void OnComponentDestroyed(Component component)
    {
        switch (component)
        {
            case Collider c:
                Unregister(c);
                break;
            case Rigidbody rb:
                Unregister(rb);
                break;
        }
    }

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        colliders.Add(c);
        c.Sync();
        var rb = Rigidbody.FindFor(c.transform);
        c.Attached = rb is { Registered: true } ? rb : null;
        World.AddShape(c.Shape, c.Attached?.Body);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        colliders.Remove(c);
        World.RemoveShape(c.Shape);
        c.Attached = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered)
        {
            return;
        }

        var t = rb.transform;
        rb.Body.Position = t.position;
        rb.Body.Rotation = t.rotation;
        // A body comes (back) into play awake, whatever it was doing when it was put away.
        rb.Body.IsSleeping = false;
        rb.WrittenPosition = rb.Body.Position;
        rb.WrittenRotation = rb.Body.Rotation;
        rb.Registered = true;
        rigidbodies.Add(rb);
        World.AddBody(rb.Body);
        Reattach(rb.transform);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered)
        {
            return;
        }

        rb.Registered = false;
        rigidbodies.Remove(rb);
        World.RemoveBody(rb.Body);
        Reattach(rb.transform);
    }

    // Colliders at or below t take the nearest enabled body again.
    private void Reattach(Transform t)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var ct = c.transform;
            if (ct != t && !ct.IsChildOf(t))
            {
                continue;
            }

            var rb = Rigidbody.FindFor(ct);
            c.Attached = rb is { Registered: true } ? rb : null;
            World.AttachShape(c.Shape, c.Attached?.Body);
        }
    }

    private void SyncIn()
    {
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var t = rb.transform;
            var p = t.position;
            var q = t.rotation;
            if (p != rb.WrittenPosition || q != rb.WrittenRotation)
            {
                // The game placed the body (a teleport, a kinematic move).
                rb.Body.Position = p;
                rb.Body.Rotation = q;
                rb.WrittenPosition = p;
                rb.WrittenRotation = q;
                World.BodyMoved(rb.Body);
            }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Sync())
            {
                World.ShapeMoved(c.Shape);
            }
        }
    }

    private void SyncOut()
    {
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var b = rb.Body;
            if (b.IsKinematic || b.IsSleeping)
            {
                continue;
            }

            var t = rb.transform;
            if (b.Position != rb.WrittenPosition || b.Rotation != rb.WrittenRotation)
            {
                t.SetPositionAndRotation(b.Position, b.Rotation);
                rb.WrittenPosition = t.position;
                rb.WrittenRotation = t.rotation;
            }
        }
    }

    private void Dispatch()
    {
        var events = World.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (!ev.A.InWorld || !ev.B.InWorld || ev.A.Owner is not Collider a || ev.B.Owner is not Collider b)
            {
                continue;
            }

            switch (ev.Type)
            {
                case PhysicsEventType.CollisionEnter:
                case PhysicsEventType.CollisionStay:
                case PhysicsEventType.CollisionExit:
                    var flag = ev.Type == PhysicsEventType.CollisionEnter ? PhysicsCallbacks.CollisionEnter
                        : ev.Type == PhysicsEventType.CollisionStay ? PhysicsCallbacks.CollisionStay : PhysicsCallbacks.CollisionExit;
                    var hasPoint = ev.Type != PhysicsEventType.CollisionExit;
                    SendCollision(a, b, flag, ev.RelativeVelocity, hasPoint, ev.Point, ev.Normal);
                    if (ev.B.InWorld && ev.A.InWorld)
                    {
                        SendCollision(b, a, flag, -ev.RelativeVelocity, hasPoint, ev.Point, -ev.Normal);
                    }

                    break;
                case PhysicsEventType.TriggerEnter:
                case PhysicsEventType.TriggerExit:
                    var tflag = ev.Type == PhysicsEventType.TriggerEnter ? PhysicsCallbacks.TriggerEnter : PhysicsCallbacks.TriggerExit;
                    SendTrigger(a, b, tflag);
                    if (ev.B.InWorld && ev.A.InWorld)
                    {
                        SendTrigger(b, a, tflag);
                    }

                    break;
            }
        }
    }

    private void SendCollision(Collider self, Collider other, PhysicsCallbacks flag, Vector3 relative, bool hasPoint, Vector3 point, Vector3 normal)
    {
        var go = self.gameObject;
        var bodyGo = self.Attached?.gameObject;
        collision.Set(self, other, relative, hasPoint, point, normal);
        Send(go, flag, collision, null);
        if (bodyGo is not null && bodyGo != go)
        {
            collision.Set(self, other, relative, hasPoint, point, normal);
            Send(bodyGo, flag, collision, null);
        }
    }

    private void SendTrigger(Collider self, Collider other, PhysicsCallbacks flag)
    {
        var go = self.gameObject;
        var bodyGo = self.Attached?.gameObject;
        Send(go, flag, null, other);
        if (bodyGo is not null && bodyGo != go)
        {
            Send(bodyGo, flag, null, other);
        }
    }

    // Every behaviour of the object that overrides the callback, enabled or not, as long as the object is active.
    private void Send(GameObject go, PhysicsCallbacks flag, Collision? c, Collider? other)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        var comps = go.Components;
        var count = comps.Count;
        if (buffer.Length < count)
        {
            buffer = new Component[Math.Max(count, buffer.Length * 2)];
        }

        for (var i = 0; i < count; i++)
        {
            buffer[i] = comps[i];
        }

        for (var i = 0; i < count; i++)
        {
            var comp = buffer[i];
            buffer[i] = null!;
            if (comp is not Behaviour b || b.IsDestroyed || (b.PhysicsHandlers & flag) == 0)
            {
                continue;
            }

            try
            {
                switch (flag)
                {
                    case PhysicsCallbacks.CollisionEnter:
                        b.OnCollisionEnter(c!);
                        break;
                    case PhysicsCallbacks.CollisionStay:
                        b.OnCollisionStay(c!);
                        break;
                    case PhysicsCallbacks.CollisionExit:
                        b.OnCollisionExit(c!);
                        break;
                    case PhysicsCallbacks.TriggerEnter:
                        b.OnTriggerEnter(other!);
                        break;
                    case PhysicsCallbacks.TriggerExit:
                        b.OnTriggerExit(other!);
                        break;
                }
            }
            catch (Exception e)
            {
                // A failing handler must not stop the other reports of the step.
                Debug.LogError($"{b.name}: {b.GetType().Name}.{flag} failed: {e}");
                go.Host.ReportCallbackException(e);
            }

            // A handler may have removed the next handler's object from play.
            if (!go.activeInHierarchy)
            {
                for (var j = i + 1; j < count; j++)
                {
                    buffer[j] = null!;
                }

                return;
            }
        }
    }

    internal bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>Brings bodies and shapes in line with transforms moved since the last step (queries otherwise see the last step).</summary>
    public void SyncTransforms() => SyncIn();
}

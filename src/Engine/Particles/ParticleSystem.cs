using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Particles;

/// <summary>
/// A particle emitter: a burst at the start of each cycle and an optional steady rate, particles that fly,
/// fall and fade over their lifetime, drawn as dots, sparks or smoke puffs, in the world or on a canvas.
/// Particles live in a buffer made once per system, so a warm system allocates nothing per frame.
/// </summary>
public sealed class ParticleSystem : Behaviour, IUIDrawable
{
    private Particle[]? buffer;
    private int count;
    private float time;
    private float emitCarry;
    private bool playing;
    private bool paused;
    private bool emitting;
    private bool everPlayed;
    private bool autoPlayPending;
    private uint rng;

    /// <summary>Seconds of one cycle.</summary>
    public float duration = 1f;

    /// <summary>Start a new cycle after each one (until stopped).</summary>
    public bool loop;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 0.6f;

    /// <summary>Speed a particle leaves with (units a second).</summary>
    public float startSpeed = 6f;

    /// <summary>Diameter of a particle (world units, or local units on a canvas).</summary>
    public float startSize = 0.4f;

    /// <summary>Colour at birth.</summary>
    public Color startColor = Color.white;

    /// <summary>Colour at death (its alpha fades the particle out).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Acceleration downward (units a second squared).</summary>
    public float gravity;

    /// <summary>Fraction of speed lost per second.</summary>
    public float drag = 0.5f;

    /// <summary>Particles made at the start of each cycle.</summary>
    public int burstCount = 16;

    /// <summary>Particles made per second while emitting.</summary>
    public float rateOverTime;

    /// <summary>Most particles alive at once.</summary>
    public int maxParticles = 64;

    /// <summary>Particles leave within this angle (degrees) of straight up; 180 is every direction.</summary>
    public float spreadAngle = 180f;

    /// <summary>Stay on the plane of the canvas (x, y) rather than fly in 3D.</summary>
    public bool flat;

    /// <summary>How the particles are drawn.</summary>
    public ParticleStyle style = ParticleStyle.Burst;

    /// <summary>Run on real time.</summary>
    public bool useUnscaledTime;

    /// <summary>Start playing when the object becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>What happens to the object once the system is done.</summary>
    public ParticleStopAction stopAction = ParticleStopAction.None;

    /// <summary>Seeds the system's random numbers (0: a new seed per system).</summary>
    public uint randomSeed;

    /// <summary>Seconds into the current cycle.</summary>
    public float systemTime => time;

    /// <summary>Particles alive now.</summary>
    public int particleCount => count;

    /// <summary>Playing (emitting, or waiting for its particles to die), and not paused.</summary>
    public bool isPlaying => playing && !paused;

    /// <summary>Paused by <see cref="Pause"/> or <see cref="Simulate"/>.</summary>
    public bool isPaused => paused;

    /// <summary>Neither playing nor paused.</summary>
    public bool isStopped => !playing && !paused;

    /// <summary>Still making particles.</summary>
    public bool isEmitting => playing && emitting;

    private enum Op
    {
        Play,
        Stop,
        StopAndClear,
        Pause,
        Clear,
        Simulate,
        SimulateRestart,
    }

    /// <summary>Plays from where it is (from the start when it had stopped), and the children with it.</summary>
    public void Play(bool withChildren = true) => Run(this, Op.Play, 0f, withChildren);

    /// <summary>Stops emitting (the particles in flight live on), or clears them too.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => Run(this, clear ? Op.StopAndClear : Op.Stop, 0f, withChildren);

    /// <summary>Holds the system where it is.</summary>
    public void Pause(bool withChildren = true) => Run(this, Op.Pause, 0f, withChildren);

    /// <summary>Removes every particle.</summary>
    public void Clear(bool withChildren = true) => Run(this, Op.Clear, 0f, withChildren);

    /// <summary>
    /// Moves the system on by t seconds at once; with restart it first goes back to the start and is then
    /// held paused there until <see cref="Play"/>.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true) =>
        Run(this, restart ? Op.SimulateRestart : Op.Simulate, t, withChildren);

    private static void Run(ParticleSystem root, Op op, float t, bool withChildren)
    {
        root.Apply(op, t);
        if (withChildren)
        {
            RunOnChildren(root.transform, op, t);
        }
    }

    private static void RunOnChildren(Transform parent, Op op, float t)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.gameObject.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is ParticleSystem ps && ps)
                {
                    ps.Apply(op, t);
                }
            }

            RunOnChildren(child, op, t);
        }
    }

    private void Apply(Op op, float t)
    {
        switch (op)
        {
            case Op.Play:
                // A stopped system, or one whose cycle is over (only its last particles still fly), starts a new cycle.
                if (!playing || !emitting)
                {
                    time = 0f;
                    emitCarry = 0f;
                    Burst();
                }

                playing = true;
                emitting = true;
                paused = false;
                everPlayed = true;
                autoPlayPending = false;
                break;
            case Op.Stop:
            case Op.StopAndClear:
                autoPlayPending = false;
                emitting = false;
                paused = false;
                if (op == Op.StopAndClear)
                {
                    count = 0;
                }

                if (count == 0)
                {
                    Finish();
                }

                break;
            case Op.Pause:
                paused = playing || paused;
                break;
            case Op.Clear:
                count = 0;
                break;
            case Op.SimulateRestart:
                count = 0;
                time = 0f;
                emitCarry = 0f;
                playing = true;
                emitting = true;
                paused = true;
                everPlayed = true;
                autoPlayPending = false;
                Burst();
                Step(t);
                break;
            case Op.Simulate:
                Step(t);
                break;
        }
    }

    /// <summary>True while it (or, with children, any child) is playing or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0)
        {
            return true;
        }

        return withChildren && AnyChildAlive(transform);
    }

    /// <summary>The position of a live particle in the system's own space.</summary>
    public Vector3 GetParticlePosition(int index) => index < count && buffer is not null ? buffer[index].Position : Vector3.Zero;

    protected internal override void Awake()
    {
        EnsureBuffer();
        if (GetComponent<ParticleSystemRenderer>() is null)
        {
            var r = gameObject.AddComponent<ParticleSystemRenderer>();
            r.castShadows = false;
        }
    }

    protected internal override void OnEnable()
    {
        // Played at the first update, so that code that adds the system can set it up first.
        autoPlayPending = playOnAwake && !playing;
    }

    protected internal override void OnDisable()
    {
        // Put away (a pooled effect returned): it is taken again fresh, not half way through its old burst.
        playing = paused = emitting = everPlayed = autoPlayPending = false;
        count = 0;
        time = 0f;
        emitCarry = 0f;
    }

    protected internal override void Update()
    {
        if (autoPlayPending && playOnAwake)
        {
            Play(false);
        }

        if (!paused && (playing || count > 0))
        {
            Step(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
        }
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();

        // A copy from a template gets its own particles.
        buffer = null;
        count = 0;
        playing = paused = emitting = everPlayed = false;
        rng = 0;
    }

    private void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (playing && emitting)
        {
            time += dt;
            if (rateOverTime > 0f)
            {
                emitCarry += rateOverTime * dt;
                var n = (int)emitCarry;
                emitCarry -= n;
                Emit(n);
            }

            if (time >= duration)
            {
                if (loop && duration > 0f)
                {
                    time %= duration;
                    Burst();
                }
                else
                {
                    time = duration;
                    emitting = false;
                }
            }
        }

        var buf = buffer;
        if (buf is not null)
        {
            var keep = MathF.Max(0f, 1f - (drag * dt));
            var fall = new Vector3(0f, -gravity * dt, 0f);
            for (var i = 0; i < count;)
            {
                ref var p = ref buf[i];
                p.Age += dt;
                if (p.Age >= p.Life)
                {
                    buf[i] = buf[--count];
                    continue;
                }

                p.Velocity = (p.Velocity + fall) * keep;
                p.Position += p.Velocity * dt;
                i++;
            }
        }

        if (playing && !emitting && count == 0)
        {
            Finish();
        }
    }

    private void Finish()
    {
        if (!playing && !everPlayed)
        {
            return;
        }

        playing = false;
        paused = false;
        if (!everPlayed)
        {
            return;
        }

        everPlayed = false;
        switch (stopAction)
        {
            case ParticleStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(gameObject);
                break;
            case ParticleStopAction.Callback:
                MethodByName.Send(gameObject, "OnParticleSystemStopped", null, logMissing: false);
                break;
        }
    }

    private void Burst() => Emit(burstCount);

    private void Emit(int n)
    {
        var buf = EnsureBuffer();
        for (var i = 0; i < n && count < buf.Length; i++)
        {
            var dir = Direction();
            var speed = startSpeed * (0.6f + (0.4f * Next01()));
            buf[count++] = new Particle
            {
                Position = Vector3.Zero,
                Velocity = dir * speed,
                Age = 0f,
                Life = startLifetime * (0.75f + (0.25f * Next01())),
                Size = startSize * (0.7f + (0.6f * Next01())),
            };
        }
    }

    private Vector3 Direction()
    {
        var spread = Math.Clamp(spreadAngle, 0f, 180f) * MathF.PI / 180f;
        if (flat)
        {
            var a = (MathF.PI / 2f) + ((Next01() * 2f) - 1f) * spread;
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }

        // Uniform over the cap of the sphere within the spread of +y.
        var cosMax = MathF.Cos(spread);
        var y = 1f - (Next01() * (1f - cosMax));
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
        var phi = Next01() * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
    }

    private float Next01()
    {
        if (rng == 0)
        {
            // Unseeded systems draw from the host, so a seeded run repeats its particles too.
            rng = randomSeed != 0 ? randomSeed : (uint)gameObject.Host.Random.Next(1, int.MaxValue) * 2654435761u;
            rng |= 1u;
        }

        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }

    private Particle[] EnsureBuffer()
    {
        var size = Math.Max(1, maxParticles);
        if (buffer is null || buffer.Length != size)
        {
            var old = buffer;
            buffer = new Particle[size];
            if (old is not null)
            {
                count = Math.Min(count, size);
                Array.Copy(old, buffer, count);
            }
        }

        return buffer;
    }

    private static bool AnyChildAlive(Transform t)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var components = child.gameObject.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is ParticleSystem ps && ps && (ps.playing || ps.count > 0))
                {
                    return true;
                }
            }

            if (AnyChildAlive(child))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Draws the particles in the current camera pass, in the object's world placement.</summary>
    public void DrawWorld(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var buf = buffer;
        if (buf is null || count == 0)
        {
            return;
        }

        var world = transform.localToWorldMatrix;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref buf[i];
            var k = p.Age / p.Life;
            var c = ColorAt(k);
            var at = Vector3.Transform(p.Position, world);
            switch (style)
            {
                case ParticleStyle.Sparks:
                    var tail = Vector3.Transform(p.Position - (p.Velocity * 0.05f), world);
                    backend.DrawLine(at, tail, c, p.Size * 0.25f);
                    break;
                default:
                    var size = SizeAt(p.Size, k);
                    backend.DrawSphere(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), c);
                    break;
            }
        }
    }

    /// <inheritdoc/>
    public void DrawOnCanvas(UIDrawContext context, Vector2 origin, Vector2 scale)
    {
        ArgumentNullException.ThrowIfNull(context);
        var buf = buffer;
        if (buf is null || count == 0)
        {
            return;
        }

        var b = context.Backend;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref buf[i];
            var k = p.Age / p.Life;
            var c = ColorAt(k);
            c.a *= context.Alpha;
            var at = origin + new Vector2(p.Position.X * scale.X, -p.Position.Y * scale.Y);
            switch (style)
            {
                case ParticleStyle.Sparks:
                    var back = p.Velocity * 0.05f;
                    b.DrawLine2D(at, at - new Vector2(back.X * scale.X, -back.Y * scale.Y), MathF.Max(1f, p.Size * 0.3f * scale.Y), c);
                    break;
                default:
                    b.FillCircle(at, SizeAt(p.Size, k) * 0.5f * scale.Y, c);
                    break;
            }
        }
    }

    private Color ColorAt(float k)
    {
        var c = Color.Lerp(startColor, endColor, k);
        if (style == ParticleStyle.Smoke)
        {
            var grey = (c.r + c.g + c.b) / 3f;
            c = new Color(grey, grey, grey, c.a * 0.6f);
        }

        return c;
    }

    private float SizeAt(float size, float k) => style switch
    {
        ParticleStyle.Smoke => size * (1f + (1.5f * k)),
        ParticleStyle.Burst => size * (1f - (0.6f * k)),
        _ => size,
    };

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }
}

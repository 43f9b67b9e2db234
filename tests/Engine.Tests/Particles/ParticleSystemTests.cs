/*
 * Checks the life of a particle system: bursting, ending, restarting, stepping by hand and
 * drawing. Make builds a system with a 0.5 s cycle, a 0.4 s particle life and a burst of 10, and
 * the expected counts and frame numbers follow from these. Tests step a host and then read the
 * system's state, while the seeding test also captures where the particles are drawn.
 */
using System.Numerics;
using System.Reflection;
using Engine.Graphics;
using Engine.Particles;
using Engine.Tests.Core;
using Tests.Shared;

namespace Engine.Tests.Particles;

[Tier(TestTier.Host)]
public class ParticleSystemTests
{
    /// <summary>
    /// Takes no host, so the caller must have created its TestHost first. The tests adjust the
    /// returned system before the first frame is stepped.
    /// </summary>
    private static ParticleSystem Make(string name, bool loop = false)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.duration = 0.5f;
        ps.startLifetime = 0.4f;
        ps.burstCount = 10;
        ps.loop = loop;
        return ps;
    }

    // Records where each particle is drawn; every other drawing call is ignored.
    public class DrawnAt : DispatchProxy
    {
        public List<Vector3> At { get; } = [];

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            if (targetMethod?.Name == nameof(IRenderBackend.DrawSphere))
            {
                // The first argument of DrawSphere is the model matrix, boxed, and its translation
                // is the particle's position.
                At.Add(((Matrix4x4)args![0]!).Translation);
            }

            // A proxy must hand back a real value for a method that returns a struct, as null
            // can't be unboxed. Void methods and those returning a class get null.
            return targetMethod is { ReturnType: { IsValueType: true } type } && type != typeof(void) ? Activator.CreateInstance(type) : null;
        }
    }

    [Fact]
    public void An_unseeded_system_repeats_its_particles_in_a_host_seeded_alike()
    {
        static List<Vector3> Drawn(int hostSeed)
        {
            using var t = new TestHost();
            // Set before the particles are emitted, since an unseeded system draws its randomness
            // from the host.
            t.Host.Random = new Random(hostSeed);
            var ps = Make("Smoke");
            t.Frames(5);
            var backend = DispatchProxy.Create<IRenderBackend, DrawnAt>();
            ps.DrawWorld(backend);
            // The proxy is a generated class derived from DrawnAt that also implements the
            // interface; going through object lets the compiler accept the cast.
            return ((DrawnAt)(object)backend).At;
        }

        Assert.Equal(10, Drawn(7).Count);
        Assert.Equal(Drawn(7), Drawn(7));
        // Without this, a system that ignored the host's seed would pass as well.
        Assert.NotEqual(Drawn(7), Drawn(8));
    }

    [Fact]
    public void OneShotBurstsLivesOutItsParticlesAndDeactivatesItsObject()
    {
        using var t = new TestHost();
        var ps = Make("Hit");
        ps.stopAction = ParticleStopAction.Disable;
        t.Frames();
        Assert.True(ps.isPlaying);
        Assert.Equal(10, ps.particleCount);

        t.Frames(30); // 0.5 s of emission
        Assert.False(ps.isEmitting);
        t.Frames(30); // the last particle dies within 0.4 s more
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.gameObject.activeSelf);
    }

    [Fact]
    public void PlayAndStopReachTheChildrenAndClearEmptiesAtOnce()
    {
        using var t = new TestHost();
        var root = Make("Explosion", loop: true);
        // Automatic play is off for both, so only the Play call on the root can have started the
        // child.
        root.playOnAwake = false;
        var smoke = Make("Smoke", loop: true);
        smoke.playOnAwake = false;
        smoke.transform.SetParent(root.transform, false);
        t.Frames();
        Assert.True(root.isStopped && smoke.isStopped);

        root.Play();
        // 40 frames are about 0.67 s. The first burst is dead by 0.4 s, so the particles counted
        // next come from the second cycle at 0.5 s, which needs looping.
        t.Host.StepFrames(40, 1f / 60f);
        Assert.True(smoke.isPlaying);
        Assert.True(root.particleCount > 0 && smoke.particleCount > 0, $"{root.particleCount} {smoke.particleCount} {root.systemTime}");

        root.Stop();
        Assert.False(root.isEmitting || smoke.isEmitting);
        // Stop ends only the emission; the particles already out keep the system alive.
        Assert.True(root.IsAlive());
        root.Clear();
        Assert.Equal(0, root.particleCount + smoke.particleCount);
        t.Frames();
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void SimulateRestartsFromZeroAndAdvancesUnderAStoppedClock()
    {
        using var t = new TestHost();
        var ps = Make("Spark");
        t.Host.StepFrames(20, 1f / 60f);

        // Restarting rewinds the clock and leaves the system paused, so Play has to follow.
        ps.Simulate(0f, withChildren: false, restart: true);
        Assert.Equal(0f, ps.systemTime);
        Assert.True(ps.isPaused);
        ps.Play();

        // Paused game time: the frames do nothing; stepping by real time moves it on.
        t.Host.TimeState.TimeScale = 0f;
        t.Frames(10);
        Assert.Equal(0f, ps.systemTime);
        for (var i = 0; i < 10; i++)
        {
            // Moves the system by the time given here, whatever the host's time scale. Without a
            // restart it carries on from its present time and stays playing.
            ps.Simulate(1f / 60f, withChildren: true, restart: false);
        }

        Assert.Equal(10f / 60f, ps.systemTime, 4);
        Assert.True(ps.isPlaying);
    }

    // Pooled hit effects are put away and taken again, or cleared and replayed, often before their last
    // particles have died: each new use must burst again from the start.
    [Theory]
    [InlineData("reactivated")]
    [InlineData("clear-play")]
    [InlineData("stop-play")]
    public void ReusedEffectBurstsAgainFromTheStart(string how)
    {
        using var t = new TestHost();
        var ps = Make("Hit");
        ps.startLifetime = 3f; // particles outlive the 0.5 s cycle
        // About 0.67 s, so the 0.5 s cycle is over while the particles, living 3 s, are still
        // there.
        t.Frames(40);
        Assert.False(ps.isEmitting);
        Assert.True(ps.particleCount > 0);

        switch (how)
        {
            case "reactivated":
                ps.gameObject.SetActive(false);
                t.Frames();
                ps.gameObject.SetActive(true);
                break;
            case "clear-play":
                // No Stop comes first: emission has already ended by itself, and Play must still
                // begin a new cycle.
                ps.Clear();
                ps.Play();
                break;
            default:
                ps.Stop();
                ps.Clear();
                ps.Play();
                break;
        }

        t.Frames();
        Assert.True(ps.isEmitting);
        // Exactly one burst: 20 would mean the old particles survived, and 0 that nothing was
        // emitted.
        Assert.Equal(10, ps.particleCount);
        // A clock that carried on from before would read more than 0.6 s here.
        Assert.True(ps.systemTime < 0.1f, $"{ps.systemTime}");
    }
}

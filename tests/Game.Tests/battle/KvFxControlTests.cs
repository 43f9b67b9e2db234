/*
 * Checks the life of pooled effects: KvFxControl.PlayOnce takes an object from the pool and arms
 * its KvEffectAutoDestruct, and stepping frames carries it to its end. Debris, the delayed return
 * and whole effect sets are followed the same way, from activation until the object is inactive or
 * no longer taken. Each test builds its pool on the inherited host first, and
 * KvFxControl.listAutoDestruct is static state that the effect tests read.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>Pooled one-shot effects, effect sets, debris and the delayed return.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvFxControlTests : GameStaticsTest
{
    private const string Hit = "CFXM_Hit_NormalMob";

    [Fact]
    public void Four_quick_effects_all_run_and_a_fifth_ends_the_oldest()
    {
        var pool = FieldKit.Pool(host);
        var played = new List<GameObject>();
        for (var i = 0; i < 5; i++)
        {
            KvFxControl.PlayOnce(Hit, new Vector3(i, 0f, 0f), 0.5f);
            // The object taken last stands at the end of the pool's active list, which is how the
            // tests get hold of an effect PlayOnce doesn't hand back.
            played.Add(pool.dicObjectActive[Hit][^1]);
            if (i == 3)
            {
                host.Step(0.02f);
                Assert.All(played, fx => Assert.True(fx.activeSelf));
                Assert.DoesNotContain(KvFxControl.listAutoDestruct, t => t.destructQuickly);
            }
        }

        // Ending the oldest effect takes a frame. Only 0.04 s have passed by then, so its 0.5 s
        // duration can't be the cause.
        host.Step(0.02f);

        Assert.False(played[0].activeSelf);
        Assert.All(played.Skip(1), fx => Assert.True(fx.activeSelf));
        // The list keeps the order of play, oldest first, and the ended effect has left it.
        Assert.Equal(played.Skip(1).Select(p => p.GetComponent<KvEffectAutoDestruct>()), KvFxControl.listAutoDestruct);
    }

    [Fact]
    public void A_half_second_effect_ends_on_the_first_frame_past_half_a_second_and_holds_under_time_scale_0()
    {
        var pool = FieldKit.Pool(host);
        KvFxControl.PlayOnce(Hit, Vector3.Zero, 0.5f);
        var fx = pool.dicObjectActive[Hit][^1];

        // 0.125 s frames: 0.5 s is gathered after four, the fifth goes past it, the sixth ends it.
        FieldKit.Steps(host, 0.125f, 5);
        Assert.True(fx.activeSelf);
        host.Step(0.125f);
        Assert.False(fx.activeSelf);
        Assert.Empty(KvFxControl.listAutoDestruct);

        KvFxControl.PlayOnce(Hit, Vector3.Zero, 0.5f);
        Assert.Same(fx, pool.dicObjectActive[Hit][^1]);
        host.Step(0.125f);
        Time.timeScale = 0f;
        // Forty frames would be 5 s of normal time, far past the half second, so the effect
        // survives only because its timer follows the scaled time.
        FieldKit.Steps(host, 0.125f, 40);
        Assert.True(fx.activeSelf);
        Time.timeScale = 1f;
        FieldKit.Steps(host, 0.125f, 6);
        Assert.False(fx.activeSelf);
    }

    [Fact]
    public void A_warm_effect_keeps_its_one_timer()
    {
        var pool = FieldKit.Pool(host);
        KvFxControl.PlayOnce(Hit, Vector3.Zero, 0.1f);
        var fx = pool.dicObjectActive[Hit][^1];
        var timer = fx.GetComponent<KvEffectAutoDestruct>();
        // Four frames let the first play run out, so the second one gets the same object back from
        // the pool, with its timer component already attached.
        FieldKit.Steps(host, 0.1f, 4);

        KvFxControl.PlayOnce(Hit, new Vector3(3f, 0f, 0f), 0.1f);

        Assert.Same(fx, pool.dicObjectActive[Hit][^1]);
        Assert.Single(fx.GetComponents<KvEffectAutoDestruct>());
        Assert.Same(timer, fx.GetComponent<KvEffectAutoDestruct>());
        Assert.True(timer!.isArmed);
        Assert.Equal(new Vector3(3f, 0f, 0f), fx.transform.position);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("NO_SUCH_EFFECT")]
    public void An_unnamed_or_unknown_effect_does_nothing_and_an_unknown_one_logs_one_line(string? name)
    {
        var pool = FieldKit.Pool(host);
        var lines = new List<string>();
        // The sink is open only around the call, so lines logged while the pool is built aren't
        // counted.
        using (Debug.AddSink((_, line) => lines.Add(line)))
        {
            KvFxControl.PlayOnce(name, Vector3.Zero, 0.5f);
        }

        Assert.Empty(KvFxControl.listAutoDestruct);
        Assert.Equal(name is "NO_SUCH_EFFECT" ? 1 : 0, lines.Count);
        Assert.DoesNotContain(pool.dicObjectActive.Values, taken => taken.Count > 0);
    }

    [Fact]
    public void Debris_restarts_from_its_recorded_placement_every_time()
    {
        var pool = FieldKit.Pool(host);
        var debris = pool.Take("crash_piece")!;
        debris.SetActive(true);
        var crash = debris.GetComponent<KvCrash>()!;
        // ToArray takes a copy, so the later comparison would notice if Crash overwrote the
        // recorded positions.
        var recorded = crash.arrayOriginLocalPosition.ToArray();

        crash.Crash(new Vector3(0f, 0f, -1f));
        FieldKit.Steps(host, 0.02f, 20);
        Assert.NotEqual(recorded[0], crash.arrayRigidBody[0].transform.localPosition);
        Assert.All(crash.arrayRigidBody, b => Assert.InRange(b.velocity.Y, -30f, 40f));

        // The second crash starts in mid-flight, and the pieces must be back in place without a
        // frame being stepped.
        crash.Crash(Vector3.Zero);
        Assert.Equal(recorded, crash.arrayRigidBody.Select(b => b.transform.localPosition));
        Assert.All(crash.arrayRigidBody, b => Assert.InRange(b.velocity.Y, 10f, 35f));

        // 51 frames of 0.02 s make 1.02 s after the second crash, by which time the debris must be
        // back in the pool.
        FieldKit.Steps(host, 0.02f, 51);
        Assert.False(debris.activeSelf);
        Assert.False(FieldKit.IsTaken(pool, debris));
    }

    [Fact]
    public void A_delayed_return_taken_again_restarts_its_full_delay()
    {
        var pool = FieldKit.Pool(host);
        var popUp = pool.Take("TELEPORT")!;
        var delay = popUp.GetComponent<KvDelayedReturn>()!.delay;
        popUp.SetActive(true);
        // Stops about two frames short of the delay; a delay of 1 s would give 8 frames of 0.1 s.
        FieldKit.Steps(host, 0.1f, (int)(delay / 0.1f) - 2);

        popUp.SetActive(false);
        popUp.SetActive(true);
        // Counted from the first activation the delay would be over by now, so the object is still
        // active only if switching it off and on restarted the count.
        FieldKit.Steps(host, 0.1f, (int)(delay / 0.1f) - 2);
        Assert.True(popUp.activeSelf);

        FieldKit.Steps(host, 0.1f, 3);
        Assert.False(popUp.activeSelf);
        Assert.False(FieldKit.IsTaken(pool, popUp));
    }

    [Fact]
    public void An_effect_set_plays_its_pieces_and_a_looping_piece_waits_for_its_release()
    {
        var pool = FieldKit.Pool(host);
        var owner = new GameObject("block");
        // The owner stays inactive until the set's type and both pieces are in place.
        owner.SetActive(false);
        var set = owner.AddComponent<KvFxControl>();
        set.typeEffect = KvFxControl.Type.DEATH;
        var once = Piece(owner, "once", Hit, 0.1f);
        var looping = Piece(owner, "loop", "CFX_GroundSmokeExplosionAlt", 0f);
        owner.SetActive(true);
        var ended = new List<KvFxControl.Type>();

        set.Play(ended.Add);
        var loopFx = looping.loadObject!;
        // The effect object is there to be changed only once Play has loaded it.
        loopFx.GetComponent<ParticleSystem>()!.loop = true;
        // Play loads the delayed piece at once but leaves it inactive; 3 frames of 0.05 s then
        // pass its 0.1 s delay.
        Assert.False(once.loadObject!.activeSelf);
        FieldKit.Steps(host, 0.05f, 3);
        Assert.True(once.loadObject!.activeSelf);
        Assert.Same(owner.transform, once.loadObject.transform.parent);

        FieldKit.Steps(host, 0.1f, 20);
        Assert.Null(once.loadObject);
        Assert.True(loopFx.activeSelf);
        // The finished piece has let go of its object, but the looping one keeps the set from
        // reporting its end until Stop, which reports it exactly once and without a frame.
        Assert.Empty(ended);

        set.Stop();
        Assert.Equal([KvFxControl.Type.DEATH], ended);
        Assert.False(loopFx.activeSelf);
        Assert.False(FieldKit.IsTaken(pool, loopFx));
    }

    /// <summary>
    /// A delay of 0 lets the piece start without waiting. The owner is both the parent of the piece
    /// and the transform its effect is attached to.
    /// </summary>
    private static KvFxPiece Piece(GameObject owner, string name, string fx, float delay)
    {
        var go = new GameObject(name);
        go.transform.SetParent(owner.transform, false);
        var piece = go.AddComponent<KvFxPiece>();
        piece.fxName = fx;
        piece.delayTime = delay;
        piece.transformParent = owner.transform;
        return piece;
    }
}

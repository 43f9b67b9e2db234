/*
 * Plays one volley per table row and disturbs it in the way its Twist names. The test builds the
 * battle, sets the volley size and heroes, attaches a LauncherEar and fires. It then loops frame
 * by frame: sample the launcher's lists, apply the twist when its moment comes, step the host.
 * Once the launcher is idle again, the peak counts sampled in the loop and the events the ear
 * recorded are checked against what mode and twist call for. The battle lives in static
 * singletons, so the class shares the GameStatics collection, whose tests xUnit does not run in
 * parallel with each other.
 */
using System.Numerics;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>
/// Whole turns of the development battle: a volley goes out, things happen to it, and the turn must
/// end once, with every knight counted once and back in the pool.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LauncherTurnTests : GameStaticsTest
{
    /// <summary>
    /// The numeric values feed the random seed, so reordering the members changes the battles that
    /// are played.
    /// </summary>
    public enum Twist
    {
        None,
        RecallMidVolley,
        Clone,
        Fortress,
        SpeedUp,
        LostPast256,
        BoardCleared,
        SpearTrap,
        WaitLimit,
        RetreatLimit,
        ReportedThrice,
    }

    public static TheoryData<int, GameMode, Twist> Turns => new()
    {
        { 1, GameMode.NORMAL, Twist.None },
        { 1, GameMode.CHALLENGE, Twist.WaitLimit },
        { 6, GameMode.CHALLENGE, Twist.BoardCleared },
        { 7, GameMode.NORMAL, Twist.BoardCleared },
        { 7, GameMode.NORMAL, Twist.RecallMidVolley },
        { 7, GameMode.CHALLENGE, Twist.SpearTrap },
        { 7, GameMode.NORMAL, Twist.ReportedThrice },
        { 50, GameMode.NORMAL, Twist.Clone },
        { 50, GameMode.NORMAL, Twist.Fortress },
        { 50, GameMode.CHALLENGE, Twist.SpeedUp },
        { 50, GameMode.CHALLENGE, Twist.RetreatLimit },
        { 300, GameMode.NORMAL, Twist.LostPast256 },
        { 300, GameMode.NORMAL, Twist.WaitLimit },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Every_turn_ends_once_with_each_knight_counted_once_and_back_in_the_pool(int knights, GameMode mode, Twist twist)
    {
        // The seed is fixed per row, so a failure repeats: 50 knights with Clone (2) gives 52.
        var launcher = LauncherKit.Battle(host, mode, seed: knights + (int)twist);
        var inven = KvInven.Static!;
        inven.haveBullet = knights;
        if (twist == Twist.Fortress)
        {
            // A fortress hero takes in three ship knights; the volley shrinks by three.
            inven.AddSpecial(10008, 1);
        }

        if (twist == Twist.Clone)
        {
            // A clone hero leads the volley; it is made to clone twice.
            inven.AddSpecial(10004, 1);
        }

        if (twist is not Twist.BoardCleared)
        {
            LauncherKit.Harden(1_000_000);
        }

        // Attached after the battle has reached its first turn and before the shot, so the
        // recorded states belong to this turn.
        var ear = LauncherEar.Listen();
        var pool = JxObjectPool.Static!;
        LauncherKit.Fire(host, launcher, new Vector3(0.3f, 0f, 1f));
        KvUnitMyBase? pinned = null;
        var maxFired = 0;
        var maxClones = 0;
        var frames = 0;
        // 200 seconds of game time, about 12,000 frames; a turn that hangs runs out of frames and
        // fails the checks below.
        var limit = (int)(200f / LauncherKit.Frame);
        // The launcher is also idle before it fires, so idleness counts as the end only after the
        // ear has heard more than one state.
        while (frames++ < limit && !(ear.states.Count > 1 && launcher.GetState() == KvUnitPlayer.State.IDLE && launcher.IdleInited))
        {
            var fired = launcher.listUnitFired.Count;
            maxFired = Math.Max(maxFired, fired);
            maxClones = Math.Max(maxClones, launcher.listUnitClone.Count);
            // The cases match an exact fired count as seen at the top of a frame, so the loop has
            // to observe that count for the twist to happen. The further conditions keep a twist
            // from being repeated while the count stands still.
            switch (twist)
            {
                case Twist.RecallMidVolley when fired == 3 && launcher.GetState() == KvUnitPlayer.State.ATTACK:
                    JxEventListener.Broadcast("EVENT_UNIT_RETREAT");
                    break;
                // Both clone requests go out in the same frame; from then on the clone list is no
                // longer empty and the case stops matching.
                case Twist.Clone when fired == 2 && launcher.listUnitClone.Count == 0:
                    JxEventListener.Broadcast("EVENT_CLONE_KNIGHT", launcher.listUnitFired[0]);
                    JxEventListener.Broadcast("EVENT_CLONE_KNIGHT", launcher.listUnitFired[0]);
                    break;
                // The fifth knight is moved far out along z, once: setting pinned closes the case.
                // It must still be counted and returned to the pool.
                case Twist.LostPast256 when fired == 10 && pinned is null:
                    pinned = launcher.listUnitFired[4];
                    pinned.transform.position = new Vector3(0f, 1f, 300f);
                    break;
                case Twist.BoardCleared when fired == 2 && KvGameMaster.Static!.enemyForce!.IsThereAnyMonster():
                    foreach (var b in KvGameMaster.Static.enemyForce.arrayEnemy)
                    {
                        if (b && b!.typeMob != KvUnitBlock.Type.REDIRECTOR)
                        {
                            b.Damage(1_000_000, KvUnitBlock.DamagedBy.NORMAL);
                        }
                    }

                    break;
                case Twist.ReportedThrice when fired == 3 && launcher.listUnitFired[0].gameObject.activeSelf:
                    // The same knight reports its landing three times in one frame; counting it
                    // more than once would upset the arrival total compared below.
                    for (var i = 0; i < 3; i++)
                    {
                        JxEventListener.Broadcast(KvUnitMyBase.EventGrounded, launcher.listUnitFired[0]);
                    }

                    break;
                case Twist.SpearTrap when fired == 4 && frames < 10_000:
                    JxEventListener.Broadcast("EVENT_PRINCESS_SKILL", true, KvSpell.Type.SPEAR_TRAP);
                    // 90 frames are 1.5 seconds with the skill on, during which no fifth knight
                    // may leave.
                    for (var i = 0; i < 90; i++)
                    {
                        host.Step(LauncherKit.Frame);
                    }

                    Assert.Equal(4, launcher.listUnitFired.Count);
                    JxEventListener.Broadcast("EVENT_PRINCESS_SKILL", false, KvSpell.Type.SPEAR_TRAP);
                    // Doubles as a done flag, since the case needs frames below 10,000. It also
                    // leaves roughly 2,000 frames, about 33 seconds, for the turn to finish.
                    frames = 10_000;
                    break;
                case Twist.WaitLimit or Twist.RetreatLimit when fired == 1 && pinned is null:
                    // One knight that never comes down: held still where it is.
                    pinned = launcher.listUnitFired[0];
                    pinned.SetPause(true);
                    if (twist == Twist.RetreatLimit)
                    {
                        JxEventListener.Broadcast("EVENT_UNIT_RETREAT");
                    }

                    break;
            }

            // Pause and position are set again each frame until the knight is deactivated, so
            // nothing in the game can bring it down and the launcher has to end the turn by its
            // own limit. LostPast256 also sets pinned but is left out by the twist test.
            if (pinned is not null && twist is Twist.WaitLimit or Twist.RetreatLimit && pinned.gameObject.activeSelf)
            {
                pinned.SetPause(true);
                pinned.transform.position = new Vector3(0f, 1f, 20f);
            }

            host.Step(LauncherKit.Frame);
        }

        Assert.Equal(KvUnitPlayer.State.IDLE, launcher.GetState());
        // A hero adds one to the volley: Clone expects 50 + 1 = 51 and Fortress 50 + 1 - 3 = 48.
        // The two recalls stop the volley at the count where they were sent, 3 and 1.
        var expectedFired = twist switch
        {
            Twist.BoardCleared => Math.Min(knights, KvUnitPlayer.AlwaysFired),
            Twist.RecallMidVolley => 3,
            Twist.Fortress => knights + 1 - 3,
            Twist.RetreatLimit => 1,
            Twist.Clone => knights + 1,
            _ => knights,
        };
        Assert.Equal(expectedFired, maxFired);
        // The hero also clones on its own when it strikes a block.
        Assert.True(twist == Twist.Clone ? maxClones >= 2 : maxClones == 0, $"{maxClones} clones");
        var endedInStageEnd = ear.states.Contains(KvUnitPlayer.State.STAGE_END);
        var limits = twist is Twist.WaitLimit or Twist.RetreatLimit;
        // Challenge rows end without STAGE_END, and so without an attack-end event, unless a time
        // limit closes the turn.
        Assert.Equal(mode == GameMode.NORMAL || limits, endedInStageEnd);
        Assert.Equal(endedInStageEnd ? 1 : 0, ear.turnEnds);
        Assert.Equal(KvUnitPlayer.State.IDLE, ear.states[^1]);
        // A turn may end without the all-back announcement. If it does come, it must come once,
        // with arrivals equal to fired knights plus clones and none of them still active.
        if (ear.allBack > 0)
        {
            Assert.Equal(1, ear.allBack);
            Assert.Equal(ear.outAtAllBack, ear.arrivedAtAllBack);
            Assert.Equal(0, ear.activeAtAllBack);
        }

        // Two views of the same rule: the pool's own lists, and a scene search that would also
        // find an active knight the pool no longer lists as out.
        Assert.Equal(0, LauncherKit.KnightsOut(pool));
        Assert.Equal(0, LauncherKit.KnightsActive());
    }
}

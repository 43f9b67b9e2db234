/*
 * Plays the first battle with swipes until the wave breaks and compares the master's kill counters
 * with an independent record. KillEar listens to the same kill event and keeps the kind and id of
 * each block; the expected counts and scores are then computed from that list and the mob table.
 * Last, the clear screen's texts are compared with the counters.
 */
using Engine;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.GameMaster;

/// <summary>Kills counted as a wave is played: every block broken by the knights counts by its kind and scores the mob table's points.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KillsInPlayTests : GameStaticsTest
{
    [Fact]
    public void A_wave_played_by_swipes_counts_each_kill_and_its_score_and_the_clear_shows_them()
    {
        DevBattleKit.Build(host);
        DevBattleKit.WaitForTurn(host);
        var master = KvGameMaster.Static!;
        // Registered before the first swipe, so no kill is missed by the record.
        var ear = new GameObject("kill ear").AddComponent<KillEar>();
        JxEventListener.AddListener(GameEvents.EVENT_KILL_ENEMY, ear);
        // The cap of 60 turns ends a battle that never clears; the state check after the loop then
        // fails.
        for (var turns = 0; master.m_State != State.BREAK && turns < 60; turns++)
        {
            Assert.True(host.StepUntil(() => DevBattleKit.TurnReady() || master.m_State == State.BREAK, 3600), $"turn {turns} never came");
            // The wave can clear while the next turn is awaited, and a swipe would then have no
            // battle to act on.
            if (master.m_State == State.BREAK)
            {
                break;
            }

            WaveOneServerTests.Swipe(master);
            // Waits until the shot has visibly started. Otherwise the turn could still look ready
            // and the loop would swipe again for the same turn.
            Assert.True(host.StepUntil(() => master.playerScript!.GetState() != KvUnitPlayer.State.IDLE || master.m_State != State.ON_GAME, 600), $"turn {turns} fired nothing");
        }

        Assert.Equal(State.BREAK, master.m_State);
        Assert.True(host.StepUntil(() => master.clearRoot!.activeSelf, 600), "no clear screen");

        var mob = KvData.Static!.GetMob();
        var normal = ear.kills.Where(k => k.Type == KvUnitBlock.Type.NORMAL).ToList();
        var leaders = ear.kills.Where(k => k.Type == KvUnitBlock.Type.LEADER).ToList();
        Assert.NotEmpty(normal);
        Assert.Equal((normal.Count, (uint)normal.Sum(k => mob.GetScore(k.Id))), (master.mobKill, master.mobKillScore));
        Assert.Equal((leaders.Count, (uint)leaders.Sum(k => mob.GetScore(k.Id))), (master.miniBossKill, master.miniBossKillScore));
        Assert.True(master.mobKillScore > 0, "the kills scored nothing");
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal((master.mobKill.ToString("00", c), master.mobKillScore.ToString("000000", c)), (master.textMob!.text, master.textMobScore!.text));
        Assert.Equal((master.mobKillScore + master.miniBossKillScore + master.bossKillScore).ToString("000000", c), master.textStageScore!.text);
    }

    private sealed class KillEar : Behaviour
    {
        public readonly List<(KvUnitBlock.Type Type, int Id)> kills = [];

        /// <summary>
        /// Stores the kind and id as they are at the event instead of holding on to the block, so
        /// later changes to it cannot alter the record.
        /// </summary>
        public void EVENT_KILL_ENEMY(KvUnitBlock block, bool byMeteor) => kills.Add((block.typeMob, block.GetId()));
    }
}

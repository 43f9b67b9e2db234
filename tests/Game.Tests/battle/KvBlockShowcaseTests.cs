/*
 * Places the showcase wave on a board that already holds one block, then checks that the taken
 * cell is skipped, that all seven listed kinds appear and that the board finds each placed block
 * at its own tile.
 */
using System.Numerics;
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvBlockShowcaseTests : GameStaticsTest
{
    [Fact]
    public void The_showcase_wave_puts_every_kind_on_the_board_and_skips_taken_cells()
    {
        var names = KvBlockShowcase.Wave.Select(e => e.Template).Distinct().ToArray();
        var pool = BlockKit.Pool(host, names);
        var corner = new GameObject("leftTop");
        corner.transform.position = new Vector3(-12f, 0f, 40f);
        var board = new GameObject("board").AddComponent<KvEnemyForce>();
        board.leftTop = corner.transform;
        var first = board.CreateMonster("MOB_SLIME")!;
        // This slime takes the cell of one wave entry, which is why one block fewer than the
        // wave's length is expected below.
        board.PlaceBlock(first, 0, 5);
        first.gameObject.SetActive(true);

        var placed = KvBlockShowcase.Place(board);
        Assert.Equal(KvBlockShowcase.Wave.Length - 1, placed.Count);
        // Order sorts by the enum's numeric value, so the expected kinds have to be listed in that
        // order.
        Assert.Equal(
            [KvUnitBlock.Type.NORMAL, KvUnitBlock.Type.LEADER, KvUnitBlock.Type.BOSS, KvUnitBlock.Type.JAIL, KvUnitBlock.Type.REDIRECTOR, KvUnitBlock.Type.GOLD, KvUnitBlock.Type.BOMB],
            placed.Select(b => b.typeMob).Distinct().Order());
        Assert.All(placed, b => Assert.Same(b, board.GetMonster(b.tileX, b.tileZ)));
        var boss = placed.Single(b => b.typeMob == KvUnitBlock.Type.BOSS);
        Assert.Same(boss, board.GetMonster(3, 4));
        Assert.Equal(80, boss.GetHealth());
        Assert.True(boss.IsAttackForce());
        Assert.NotNull(pool);
    }
}

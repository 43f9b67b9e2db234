/*
 * Checks how a hit from a knight with the TRANSFER skill is carried on down a column of blocks.
 * The constructor sets the static game master and builds a board measured from a corner transform.
 * Each test fills column 2, makes a knight in the FIRE state, strikes the first block through
 * TakeContact and lets the host run, then compares the damage of the whole column. The carried
 * damage arrives over time, so the seconds run before the comparison are part of each case.
 */
using System.Numerics;
using Engine;
using Tests.Shared;
using Skill = Game.KvUnitMyBase.SkillType;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUnitBlockTransferTests : GameStaticsTest
{
    private readonly KvEnemyForce board;

    public KvUnitBlockTransferTests()
    {
        KvGameMaster.Static = new GameObject("master").AddComponent<KvGameMaster>();
        var corner = new GameObject("leftTop");
        corner.transform.position = new Vector3(-12f, 0f, 40f);
        board = new GameObject("board").AddComponent<KvEnemyForce>();
        board.leftTop = corner.transform;
    }

    // A column of blocks at column 2 on the given rows, 100 hit points each.
    private KvUnitBlock[] Column(params int[] rows) =>
    [
        .. rows.Select(z =>
        {
            var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 100);
            board.PlaceBlock(block, 2, z);
            block.InitHealth(100);
            return block;
        }),
    ];

    private KvUnitMyBase TransferKnight(int percent)
    {
        var knight = KnightKit.Knight(position: board.GetPositionFromTileCoord(2, 9, 1, 1, 1f) - new Vector3(0f, 0f, 8f));
        knight.special = true;
        knight.baseDamage = 10;
        knight.dicSkill[Skill.TRANSFER] = new KvUnitMyBase.SkillData(Skill.TRANSFER, 100, percent);
        knight.m_State = KvUnitMyBase.State.FIRE;
        // Held still, so only the hit under test reaches the blocks.
        knight.GetComponent<Rigidbody>()!.isKinematic = true;
        return knight;
    }

    private void Seconds(float s) => host.Run(s);

    /// <summary>
    /// Counts the loss from the 100 points that Column gives each block, so an untouched block
    /// reads 0.
    /// </summary>
    private static int[] Taken(KvUnitBlock[] blocks) => [.. blocks.Select(b => 100 - b.GetHealth())];

    [Fact]
    public void At_half_the_carried_damage_runs_five_three_two_one_one_until_an_empty_cell()
    {
        var blocks = Column(9, 8, 7, 6, 5, 4, 2);
        var knight = TransferKnight(50);
        blocks[0].TakeContact(knight.gameObject, blocks[0].transform.position, Vector3.UnitZ);
        Seconds(1.5f);
        // The numbers fit halving with fractions rounded up: 10 gives 5, 5 gives 2.5 and so 3,
        // then 2, 1 and 1. Row 3 has no block, so the one at row 2 takes nothing.
        Assert.Equal([10, 5, 3, 2, 1, 1, 0], Taken(blocks));
    }

    [Fact]
    public void At_the_full_share_the_base_damage_goes_on_to_the_board_edge()
    {
        var blocks = Column(3, 2, 1, 0);
        var knight = TransferKnight(100);
        blocks[0].TakeContact(knight.gameObject, blocks[0].transform.position, Vector3.UnitZ);
        Seconds(1f);
        Assert.Equal([10, 10, 10, 10], Taken(blocks));
    }

    [Fact]
    public void The_walk_ends_when_the_knight_leaves_flight()
    {
        var blocks = Column(9, 8, 7, 6);
        var knight = TransferKnight(100);
        blocks[0].TakeContact(knight.gameObject, blocks[0].transform.position, Vector3.UnitZ);
        // Long enough for the second block to be hit but not the third; the change of state then
        // spares rows 7 and 6.
        Seconds(0.15f);
        knight.m_State = KvUnitMyBase.State.RETREAT;
        Seconds(1f);
        Assert.Equal([10, 10, 0, 0], Taken(blocks));
    }
}

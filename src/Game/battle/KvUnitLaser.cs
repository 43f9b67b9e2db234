using System.Numerics;
using Engine;

namespace Game;

/// <summary>The laser: slides to the board column it chose and strikes down it, then slides back to its slot.</summary>
public class KvUnitLaser : KvUnitSecondaryWeapon
{
    /// <summary>The board column it fires down.</summary>
    public int targetTileX;

    // Where LOOKAT slides to, taken as it begins.
    private Vector3 slideGoal;

    protected override string ShotPrefix => KvWeaponRules.LaserShotPrefix;

    protected override bool TurnsBeforeShot => false;

    protected override State ExhaustedState => State.RETURN;

    protected override bool IsLaserSound => true;

    public override bool IsDeadBlock() => Board is not { } board || board.GetMonsterNumberTileX(targetTileX) == 0;

    protected override bool FindTarget()
    {
        if (Board is not { } board)
        {
            return false;
        }

        var column = KvWeaponRules.LaserColumn(board.GetMonsterNumberTileXList(), pairId, pairCount);
        if (column < 0)
        {
            return false;
        }

        targetTileX = column;
        return true;
    }

    /// <summary>The centre of the target column on the rampart line (tiles are 4 units wide).</summary>
    public Vector3 ColumnPoint()
    {
        var left = Board?.leftTop is { } lt ? lt.position.X : -12f;
        return new Vector3(left + (KvBlockRules.TileSize * targetTileX) + (KvBlockRules.TileSize / 2f), 0f, 0f);
    }

    protected override void LOOKAT_STATE(bool entering)
    {
        if (entering)
        {
            slideGoal = ColumnPoint();
        }

        if (m_State == State.LOOKAT)
        {
            if (!SlideTo(slideGoal))
            {
                WaitFrame();
                return;
            }

            SetNextState(State.FIRE);
        }

        NextState();
    }

    protected override void RETURN_STATE()
    {
        if (m_State == State.RETURN)
        {
            if (floatingTransform is { } slot && !SlideTo(slot.position))
            {
                WaitFrame();
                return;
            }

            SetNextState(State.IDLE);
        }

        NextState();
    }

    protected override void Launch(GameObject shot, int damage)
    {
        if (shot.GetComponent<KvUnitLaserShot>() is { } laser)
        {
            laser.Fire(gameObject, targetTileX, damage);
        }
    }
}

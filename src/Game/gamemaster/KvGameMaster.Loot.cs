using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>The loot launchers: kill coins flown to the gold counter and reward boxes flown to the launcher.</summary>
public partial class KvGameMaster
{
    /// <summary>Seconds a kill coin takes to the gold counter.</summary>
    public const float CoinFlightSeconds = 0.85f;

    // Without an ad buff manager its factors count as 1.
    private static float GoldBuff => BuffSystemMgr.Static?.GoldBuff ?? 1f;

    private static float GemBuff => BuffSystemMgr.Static?.GemBuff ?? 1f;

    private static float GoldDouble => EventMgr.Instance.IsEventOpen(eEVENT.GOLD_DOUBLE) ? 2f : 1f;

    private static float GemDouble => EventMgr.Instance.IsEventOpen(eEVENT.GEM_DOUBLE) ? 2f : 1f;

    /// <summary>The value of a gold box for a block kind in the current wave.</summary>
    public int GoldBoxValue(KvUnitBlock.Type typeMob) =>
        (int)MathF.Floor(GoldBuff * ((KvInven.Static?.GetGoldBoxPoint(typeMob, currentWave) ?? 0) * GoldDouble));

    /// <summary>The value of a gem box.</summary>
    public static int GemBoxValue() => (int)MathF.Floor(GemDouble * GemBuff);

    /// <summary>The gold of a block's kill coin in the current stage and wave.</summary>
    public int KillGold(KvUnitBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var stage = enemyForce?.levelCurrent ?? 1;
        var point = KvInven.Static?.GetKillPoint(block.level, block.typeMob, stage, currentWave) ?? 0;
        return (int)MathF.Floor(GoldBuff * (point * GoldDouble));
    }

    /// <summary>Flies a block's kill coin from where it shows to the gold counter; a meteor kill flies the same.</summary>
    public KvUIScore? FlyGold(KvUnitBlock block, bool isBig, bool needGoldPlus, bool byMeteor)
    {
        ArgumentNullException.ThrowIfNull(block);
        return FlyGoldFrom(block.transform.position, KillGold(block), isBig, needGoldPlus);
    }

    /// <summary>Flies a kill coin worth <paramref name="gold"/> from where a world point shows on the screen to the gold counter.</summary>
    public KvUIScore? FlyGoldFrom(Vector3 worldPosition, int gold, bool isBig, bool needGoldPlus)
    {
        if (JxObjectPool.Static?.Take(KvUIScore.TemplateName) is not { } go)
        {
            return null;
        }

        go.SetActive(true);
        if (scoreRoot)
        {
            go.transform.SetParent(scoreRoot, false);
        }

        var start = WorldToScoreRoot(worldPosition);
        go.transform.position = start;
        if (needGoldPlus)
        {
            stageGoldSum += gold;
        }

        var score = go.GetComponent<KvUIScore>();
        score?.FlyTo(gold, start, GoldCounterPoint(), isBig, needGoldPlus, CoinFlightSeconds);
        return score;
    }

    public KvUIBox? FlyGoldBox(KvUnitBlock.Type typeMob, Vector3 fromPosition, bool isBig, bool needGoldPlus)
    {
        var value = GoldBoxValue(typeMob);
        stageGoldSum += value;
        return FlyBox(KvUIBoxGold.Template, value, fromPosition, isBig, needGoldPlus);
    }

    public KvUIBox? FlyGemBox(KvUnitBlock.Type typeMob, Vector3 fromPosition, bool isBig, bool needGoldPlus)
    {
        var value = GemBoxValue();
        stageGemSum += value;
        return FlyBox(KvUIBoxGem.Template, value, fromPosition, isBig, needGoldPlus);
    }

    public KvUIBox? FlyPartsBox(KvUnitBlock.Type typeMob, Vector3 fromPosition, bool isBig, bool needGoldPlus)
    {
        stagePartsSum += 1;
        return FlyBox(KvUIBoxParts.Template, 1, fromPosition, isBig, needGoldPlus);
    }

    public KvUIBox? FlyBulletBox(KvUnitBlock.Type typeMob, Vector3 fromPosition, bool isBig, bool needGoldPlus) =>
        FlyBox(KvUIBoxBullet.Template, 1, fromPosition, isBig, needGoldPlus);

    public KvUIBox? FlyWeaponBox(KvUnitBlock.Type typeMob, Vector3 fromPosition, bool isBig, bool needGoldPlus) =>
        FlyBox(KvUIBoxStrong.Template, 1, fromPosition, isBig, needGoldPlus);

    private KvUIBox? FlyBox(string template, int value, Vector3 fromPosition, bool isBig, bool needGoldPlus)
    {
        if (JxObjectPool.Static?.Take(template) is not { } go)
        {
            return null;
        }

        go.SetActive(true);
        go.transform.position = fromPosition;
        var box = go.GetComponent<KvUIBox>();
        box?.FlyTo(value, fromPosition, BoxTarget(), isBig, needGoldPlus);
        return box;
    }

    /// <summary>What the boxes fly to: the launcher's object once the launcher places one, else the spawn point.</summary>
    public GameObject? boxTarget;

    private GameObject? BoxTarget() => boxTarget ? boxTarget : spawnPoint ? spawnPoint!.gameObject : null;

    /// <summary>
    /// Where a world point shows on the battle screen, in the score root's space: design units from the
    /// middle of the 720 x 1280 area, y up.
    /// </summary>
    public static Vector3 WorldToScoreRoot(Vector3 world)
    {
        if (Camera.main is not { } cam)
        {
            return Vector3.Zero;
        }

        var screen = cam.WorldToScreenPoint(world);
        var design = Screen.letterbox.ScreenToDesign(new Vector2(screen.X, screen.Y));
        return DesignToScoreRoot(design);
    }

    /// <summary>A design point (top left, y down) in the score root's space.</summary>
    public static Vector3 DesignToScoreRoot(Vector2 design) =>
        new(design.X - (Letterbox.DefaultDesignWidth / 2f), (Letterbox.DefaultDesignHeight / 2f) - design.Y, 0f);

    // The gold counter's middle as last laid out.
    private Vector3 GoldCounterPoint()
    {
        if (transformGold && transformGold!.GetComponent<RectTransform>() is { } rt && rt.layoutFrame > 0)
        {
            return DesignToScoreRoot(rt.designRect.center);
        }

        return transformGold ? transformGold!.position : Vector3.Zero;
    }
}

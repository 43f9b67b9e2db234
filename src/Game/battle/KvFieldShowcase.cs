using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The development battle's field showcase: on a steady beat it plays every kind of burst over the
/// board, throws debris, flies kill coins to the gold counter and reward boxes to the launcher's point,
/// pops damage digits (every third one critical) and hits the rampart, so the field's widgets can be
/// seen, framed and measured without a wave.
/// </summary>
public class KvFieldShowcase : Behaviour
{
    /// <summary>Game seconds between two beats.</summary>
    public const float Beat = 0.35f;

    private static readonly IReadOnlyList<string> Bursts = ["CFXM_Hit_NormalMob", "CFXM_Explosion", "CFXM_Spwan", "CFX_GroundSmokeExplosionAlt"];

    public KvUIDamageDigit[] digits = [];

    public int beats;

    private float due;

    /// <summary>Adds the showcase to the director when "Battle:FieldShowcase" is true.</summary>
    public static void AddIfAsked(GameObject director, AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(director);
        ArgumentNullException.ThrowIfNull(config);
        if (config.GetBool("Battle:FieldShowcase", false))
        {
            director.AddComponent<KvFieldShowcase>();
        }
    }

    protected override void Start()
    {
        var holder = new GameObject("ShowcaseDigits");
        digits = new KvUIDamageDigit[6];
        for (var i = 0; i < digits.Length; i++)
        {
            digits[i] = KvUIDamageDigit.Create(holder.transform, "digit_" + i, 40);
        }
    }

    protected override void Update()
    {
        due += Time.deltaTime;
        if (due < Beat)
        {
            return;
        }

        due -= Beat;
        beats++;
        var x = GameRandom.Range(0, BattleScene.Columns);
        var z = GameRandom.Range(0, BattleScene.Rows);
        var at = BattleScene.TileCentre(x, z, 1f);
        KvFxControl.PlayOnce(Bursts[beats % Bursts.Count], at, 0.5f);

        var digit = digits[beats % digits.Length];
        if (!digit.onActive)
        {
            digit.PlayTween(GameRandom.Range(5, 400), BattleScene.TileCentre(GameRandom.Range(0, BattleScene.Columns), GameRandom.Range(0, BattleScene.Rows), 3f), 0.6f, beats % 3 == 0);
        }

        var master = KvGameMaster.Static;
        if (master is null)
        {
            return;
        }

        if (beats % 2 == 0)
        {
            master.FlyGoldFrom(at, 10 * (1 + (beats % 5)), false, true);
        }

        if (beats % 4 == 1)
        {
            Debris(BattleScene.TileCentre(x, 9));
        }

        if (beats % 3 == 2)
        {
            var from = BattleScene.TileCentre(GameRandom.Range(0, BattleScene.Columns), GameRandom.Range(0, 3), 1f);
            const KvUnitBlock.Type kind = KvUnitBlock.Type.NORMAL;
            _ = (beats / 3 % 5) switch
            {
                0 => master.FlyGoldBox(kind, from, true, true),
                1 => master.FlyGemBox(kind, from, true, true),
                2 => master.FlyPartsBox(kind, from, true, true),
                3 => master.FlyBulletBox(kind, from, true, true),
                _ => master.FlyWeaponBox(kind, from, true, true),
            };
        }

        if (beats % 9 == 4)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_SET_DAMAGE, GameRandom.Range(1, 6));
        }
    }

    private static void Debris(Vector3 at)
    {
        if (JxObjectPool.Static?.Take(KvFxTemplates.CrashPiece) is not { } piece)
        {
            return;
        }

        piece.transform.position = at;
        piece.SetActive(true);
        piece.GetComponent<KvCrash>()?.Crash(new Vector3(0f, 0f, -1f));
    }
}

using System.Collections;
using Engine;

namespace Game;

/// <summary>The strong strike a reward box casts: every block but the redirectors takes the ship level's power.</summary>
public class KvSpellStrong : KvSpell
{
    /// <summary>Seconds from the strike's appearance to the damage; it then stays this times 1.5.</summary>
    public float delayDamage = 1f;

    /// <summary>The strike effect, a scene object switched on and off.</summary>
    public GameObject? fireMeteor;

    public KvSpellStrong() => typeSpell = Type.STRONG;

    /// <summary>The level table's power at the ship's level; a missing row or cell reads -1.</summary>
    public static int TablePower()
    {
        var level = KvInven.Static?.shipLevel ?? 0;
        return KvData.Static?.GetLevel().GetDataInt(level, "skill_1_Power") ?? -1;
    }

    protected override IEnumerator ACTIVE_STATE()
    {
        onActive = true;
        PlaySound(SOUND_FX.STRONG_FIRE);
        fireMeteor?.SetActive(true);
        yield return new WaitForSeconds(delayDamage);

        SetOrbit(false);
        ShakeMainCamera(0.15f, 1.25f);
        Board?.DamageAll(Amount(TablePower()), KvUnitBlock.DamagedBy.THUNDER);
        yield return new WaitForSeconds(delayDamage * 1.5f);

        fireMeteor?.SetActive(false);
        SetOrbit(true);
        Goto(State.END);
    }
}

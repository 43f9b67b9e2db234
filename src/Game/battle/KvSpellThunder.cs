using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The meteor: extra meteors, then the main one; every block but the redirectors takes the skill's power.</summary>
public class KvSpellThunder : KvSpell
{
    /// <summary>The damage comes this many seconds times 1.5 after the main meteor is switched on.</summary>
    public float delayDamage = 1f;

    public GameObject? fireMeteor;

    public int RandomNum;

    private GameObject? mainMeteor;

    private readonly List<GameObject> extraMeteors = [];

    public KvSpellThunder() => typeSpell = Type.METHO;

    /// <summary>Whether meteors of the current cast are still in the world.</summary>
    public bool HasMeteors => mainMeteor || extraMeteors.Count > 0;

    protected override IEnumerator ACTIVE_STATE()
    {
        onActive = true;
        var camX = KvGameMaster.Static?.m_cameraUI is { } ui && ui ? ui.transform.position.X : 0f;
        var p = new Vector3(camX, 0f, 0f);
        mainMeteor = NewMeteor(p + (2.5f * InsideUnitSphere()));
        yield return null;
        extraMeteors.Clear();
        for (var i = 0; i < RandomNum; i++)
        {
            if (NewMeteor(p + new Vector3(10f, 0f, 10f) + (2.5f * InsideUnitSphere())) is { } extra)
            {
                extraMeteors.Add(extra);
            }

            yield return null;
        }

        PlaySound(SOUND_FX.SPELL_METEO);
        foreach (var extra in extraMeteors)
        {
            extra.SetActive(true);
            yield return new WaitForSeconds(0.15f);
        }

        mainMeteor?.SetActive(true);
        yield return new WaitForSeconds(delayDamage * 1.5f);

        SetOrbit(false);
        ShakeMainCamera(0.15f, 1.25f);
        Board?.DamageAll(Amount(KvInven.Static?.GetSpellPowerThunder() ?? -1), KvUnitBlock.DamagedBy.THUNDER);

        yield return Hold();

        // A cancelled hold would otherwise leave this cast's meteors in the world.
        DestroyMeteors();
        SetOrbit(true);
        NextState();
    }

    private GameObject? NewMeteor(Vector3 position)
    {
        if (fireMeteor is null || !fireMeteor)
        {
            return null;
        }

        var meteor = EngineObject.Instantiate(fireMeteor, position, Quaternion.Identity);
        meteor.SetActive(false);
        return meteor;
    }

    private void DestroyMeteors()
    {
        if (mainMeteor)
        {
            EngineObject.Destroy(mainMeteor!);
        }

        mainMeteor = null;
        foreach (var extra in extraMeteors)
        {
            if (extra)
            {
                EngineObject.Destroy(extra);
            }
        }

        extraMeteors.Clear();
    }
}

using System.Numerics;
using Engine;

namespace Game;

// What a block shows of its hits: effects, damage digits, shadows, and where the launcher stands.
public partial class KvUnitBlock
{
    public const string LaserHitMob = "CFXM_Hit_NormalMob_LASER";
    public const string LaserHitBoss = "CFXM_Hit_NormalMob_boss_LASER";

    /// <summary>The block's effects, selected by their type.</summary>
    public List<KvFxControl> arrayFx = [];

    /// <summary>The three floating digits, used first free first.</summary>
    public KvUIDamageDigit[] arrayDamageDigit = [];

    /// <summary>Plays the first effect of that type the block carries.</summary>
    public void PlayFx(KvFxControl.Type type, KvFxControl.delegateFxControlEnd? end)
    {
        foreach (var fx in arrayFx)
        {
            if (fx.typeEffect == type)
            {
                fx.Play(end);
                return;
            }
        }
    }

    /// <summary>Stops the first effect of that type the block carries.</summary>
    public void StopFx(KvFxControl.Type type)
    {
        foreach (var fx in arrayFx)
        {
            if (fx.typeEffect == type)
            {
                fx.Stop();
                return;
            }
        }
    }

    /// <summary>Collects the effects and builds the two extra digits beside the template's one.</summary>
    private void CollectShows()
    {
        arrayFx = [.. GetComponentsInChildren<KvFxControl>(true)];
        if (!textDamage)
        {
            return;
        }

        var first = textDamage!.GetComponent<KvUIDamageDigit>() ?? textDamage.gameObject.AddComponent<KvUIDamageDigit>();
        var digits = new KvUIDamageDigit[3];
        digits[0] = first;
        var parent = textDamage.transform.parent;
        for (var i = 1; i < digits.Length; i++)
        {
            var copy = Instantiate(textDamage.gameObject);
            copy.transform.SetParent(parent, false);
            copy.GetComponent<Engine.UI.Text>()!.enabled = false;
            digits[i] = copy.GetComponent<KvUIDamageDigit>()!;
        }

        arrayDamageDigit = digits;
    }

    /// <summary>Shadows follow the light's real-time option; a part named "cube" never casts one.</summary>
    private void ApplyShadows()
    {
        if (KvLightControl.Static is not { } light)
        {
            return;
        }

        footHoldShadow?.SetActive(true);
        foreach (var r in arrayMeshRenerer)
        {
            r.castShadows = light.enableRTShadow && r.gameObject.name != "cube";
        }
    }

    partial void PlayOnceEffect(string name, Vector3 position, float duration) => KvFxControl.PlayOnce(name, position, duration);

    partial void PlayLaserHit()
    {
        var name = typeMob switch
        {
            Type.NORMAL or Type.LEADER => LaserHitMob,
            Type.BOSS => LaserHitBoss,
            _ => null,
        };
        if (name is not null)
        {
            KvFxControl.PlayOnce(name, transform.position, 0.5f);
        }
    }

    partial void PlayHitFx() => PlayFx(KvFxControl.Type.HIT, null);

    partial void StopAllEffects()
    {
        foreach (var fx in arrayFx)
        {
            fx.Stop();
        }
    }

    partial void PlayDamageDigit(int damage, float time, bool critical)
    {
        foreach (var digit in arrayDamageDigit)
        {
            if (!digit.onActive)
            {
                var height = textHP ? textHP!.transform.position.Y : 0f;
                digit.PlayTween(damage, transform.position + (Vector3.UnitY * height), time, critical);
                return;
            }
        }
    }

    partial void FindLauncherCentre(ref Vector3 centre, ref bool found)
    {
        if (KvGameMaster.Static?.playerScript is not { } launcher || !launcher)
        {
            return;
        }

        centre = ColliderCentre(launcher.GetComponent<Collider>(), launcher.transform);
        found = true;
    }
}

using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Particles;
using Engine.UI;

namespace Game;

/// <summary>
/// The secondary weapons and every shot, built in code: small turret boxes with their damage counters,
/// grey mob shots, dark bombs, red missiles and the cyan laser beam. Shots are trigger spheres on their
/// own layers, so they never meet the knights.
/// </summary>
[KvTemplateSet]
public static class KvWeaponTemplates
{
    public const int MaxBallLevel = 10;

    public static readonly Color LaserColor = Color.FromBytes(60, 230, 255);
    public static readonly Color HomingColor = Color.FromBytes(255, 150, 40);
    public static readonly Color SplashColor = Color.FromBytes(128, 128, 40);
    public static readonly Color CannonColor = Color.FromBytes(90, 90, 100);

    [StaticCache("fixed list of the mobs' shot templates")]
    public static readonly string[] MobShots = ["SHOT_STONE", "SHOT_ARROW", "SHOT_ROCK", "SHOT_CURSE", "SHOT_FIRE", "SHOT_BOSS"];

    public static IEnumerable<string> Names()
    {
        yield return "SECOND_WEAPON_LASER";
        yield return "SECOND_WEAPON_HOMING";
        yield return "SECOND_WEAPON_SPLASH";
        yield return "SECOND_WEAPON_CANNON";
        for (var level = 0; level <= MaxBallLevel; level++)
        {
            yield return KvWeaponRules.ShotTemplate(KvWeaponRules.CannonBallPrefix, level);
            yield return KvWeaponRules.ShotTemplate(KvWeaponRules.SplashBombShotPrefix, level);
            yield return KvWeaponRules.ShotTemplate(KvWeaponRules.HomingMissileShotPrefix, level);
            yield return KvWeaponRules.ShotTemplate(KvWeaponRules.LaserShotPrefix, level);
        }

        foreach (var name in MobShots)
        {
            yield return name;
        }
    }

    public static void Register()
    {
        KvBattleTemplates.Register("SECOND_WEAPON_LASER", root => BuildTurret<KvUnitLaser>(root, LaserColor));
        KvBattleTemplates.Register("SECOND_WEAPON_HOMING", root => BuildTurret<KvUnitHomingMissile>(root, HomingColor));
        KvBattleTemplates.Register("SECOND_WEAPON_SPLASH", root => BuildTurret<KvUnitSplashBomb>(root, SplashColor));
        KvBattleTemplates.Register("SECOND_WEAPON_CANNON", root => BuildTurret<KvUnitCannon>(root, CannonColor));
        for (var level = 0; level <= MaxBallLevel; level++)
        {
            // A higher level is a slightly bigger shot.
            var grow = 1f + (0.04f * level);
            KvBattleTemplates.Register(KvWeaponRules.ShotTemplate(KvWeaponRules.CannonBallPrefix, level), root => BuildBall<KvUnitCannonBall>(root, CannonColor, 0.7f * grow, KvWeaponRules.PlayerShotLayer));
            KvBattleTemplates.Register(KvWeaponRules.ShotTemplate(KvWeaponRules.SplashBombShotPrefix, level), root => BuildBall<KvUnitSplashBombShot>(root, Color.FromBytes(40, 40, 45), 0.9f * grow, KvWeaponRules.PlayerShotLayer));
            KvBattleTemplates.Register(KvWeaponRules.ShotTemplate(KvWeaponRules.HomingMissileShotPrefix, level), root => BuildMissile(root, grow));
            KvBattleTemplates.Register(KvWeaponRules.ShotTemplate(KvWeaponRules.LaserShotPrefix, level), BuildLaser);
        }

        foreach (var name in MobShots)
        {
            KvBattleTemplates.Register(name, root => BuildBall<KvUnitCannonBall>(root, Color.FromBytes(150, 150, 150), name == "SHOT_BOSS" ? 1.4f : 0.8f, KvWeaponRules.MobShotLayer));
        }
    }

    /// <summary>The development battle's stock: two turrets of each kind (slots 0 to 5), each with balls of levels 2, 0 and 1.</summary>
    public static void StockDevelopmentTurrets(KvInven inven)
    {
        ArgumentNullException.ThrowIfNull(inven);
        for (var slot = 0; slot < 6; slot++)
        {
            inven.AddDefaultCannon(slot);
            if (inven.GetCannonFromSlot(slot) is { } cannon && cannon.listSecondaryWeaponAmmo.Count == 1)
            {
                cannon.listSecondaryWeaponAmmo[0].level = 2;
                inven.AddCannonballWithSubId(slot, 1);
                if (inven.AddCannonballWithSubId(slot, 2) is { } last)
                {
                    last.level = 1;
                }
            }
        }
    }

    /// <summary>
    /// Player's shots meet the blocks and the floor; the mobs' shots only the launcher's body (default layer).
    /// The battle scene applies it with the knights' matrix.
    /// </summary>
    public static void ApplyCollisionMatrix()
    {
        MeetOnly(KvWeaponRules.PlayerShotLayer, KvBattleLayers.Enemy, LayerMask.NameToLayer("ground"));
        MeetOnly(KvWeaponRules.MobShotLayer, 0);
    }

    private static void MeetOnly(int layer, params int[] others)
    {
        for (var other = 0; other < 32; other++)
        {
            Physics.IgnoreLayerCollision(layer, other, Array.IndexOf(others, other) < 0);
        }
    }

    /// <summary>The counter's font size in design units: 19 or more reads at 14 px on a 540 x 960 window.</summary>
    public const int CounterFontSize = 22;

    // Wide enough for a five-digit sum at that size.
    private static readonly Vector2 CounterBox = new(88f, 30f);

    /// <summary>A small box turret with a barrel, a muzzle flash and its damage counter above it.</summary>
    public static T BuildTurret<T>(GameObject root, Color color)
        where T : KvUnitSecondaryWeapon, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        var model = Templates.AddChild(root, "model");
        model.AddComponent<Animator>();
        Part(model, "body", PrimitiveType.Cube, color, Vector3.Zero, new Vector3(1.3f, 1f, 1.3f));
        Part(model, "barrel", PrimitiveType.Cube, color * 0.7f, new Vector3(0f, 0.2f, 0.9f), new Vector3(0.35f, 0.35f, 1f));

        var muzzle = Templates.AddChild(root, "muzzle");
        muzzle.transform.localPosition = new Vector3(0f, 0.2f, 1.5f);
        var fx = muzzle.AddComponent<ParticleSystem>();
        fx.playOnAwake = false;
        fx.startColor = color;

        var holder = Templates.AddChild(root, "canvas");
        holder.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        holder.AddComponent<RectTransform>().sizeDelta = CounterBox;
        var canvas = holder.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.takesTouches = false;
        // Beyond the turret along the board, whichever way it turns: the battle camera looks down, so the number shows above the box.
        canvas.worldOffset = new Vector3(0f, 0f, 1.8f);
        var text = UIBuilder.CreateText(holder.transform, "count", new Vector2(0.5f, 0.5f), CounterBox, Vector2.Zero, "0", CounterFontSize);
        text.wrap = false;

        var weapon = root.AddComponent<T>();
        weapon.particleFire = fx;
        weapon.textCounter = text;
        return weapon;
    }

    private static T BuildBall<T>(GameObject root, Color color, float size, int layer)
        where T : KvUnitShot, new()
    {
        Part(root, "ball", PrimitiveType.Sphere, color, Vector3.Zero, new Vector3(size));
        return Body<T>(root, size * 0.5f, layer);
    }

    private static void BuildMissile(GameObject root, float grow)
    {
        Part(root, "body", PrimitiveType.Cube, Color.FromBytes(220, 40, 40), Vector3.Zero, new Vector3(0.4f, 0.4f, 1.2f) * grow);
        Body<KvUnitHomingMissileShot>(root, 0.4f * grow, KvWeaponRules.PlayerShotLayer);
    }

    // The beam runs from the shot down the column to the far wall.
    private static void BuildLaser(GameObject root)
    {
        var shot = Body<KvUnitLaserShot>(root, 0.5f, KvWeaponRules.PlayerShotLayer);
        var beam = Templates.AddChild(root, "beam");
        var renderer = MeshRenderer.AddTo(beam, PrimitiveType.Cube, LaserColor);
        renderer.castShadows = false;
        beam.transform.localPosition = new Vector3(0f, 0f, 20f);
        beam.transform.localScale = new Vector3(0.4f, 0.4f, 40f);
        beam.SetActive(false);
        shot.beam = beam;
    }

    private static T Body<T>(GameObject root, float radius, int layer)
        where T : KvUnitShot, new()
    {
        root.layer = layer;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = radius;
        JxUtil.SetLayerReculsively(root, layer);
        return root.AddComponent<T>();
    }

    private static GameObject Part(GameObject parent, string name, PrimitiveType shape, Color color, Vector3 position, Vector3 scale)
    {
        var go = Templates.AddChild(parent, name);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        MeshRenderer.AddTo(go, shape, color);
        return go;
    }
}

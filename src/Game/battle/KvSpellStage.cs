/*
 * Assembles placeholder visuals from primitives and flat images and wires them to the components
 * that animate them. AddSpells equips the game master's object with the five spells and then their
 * hub; the other public methods build the princess overlay, the knight overlay and the princess
 * model. The private builders return spell looks that start inactive and are switched on by their
 * spell. Several objects are kept inactive while being put together, so their components come
 * alive with their fields already set. Part and Sparks hold the set-up shared by the 3D pieces.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Particles;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// Puts the spells in a battle until there is art: the five spell components with stand-in looks and the
/// spell hub on the game master's object, the princess and knight overlays on the battle canvas, and
/// the princess model with her light on the field.
/// </summary>
public static class KvSpellStage
{
    public static readonly Color MeteorColor = new(1f, 0.5f, 0.1f);
    public static readonly Color SpearColor = new(0.82f, 0.84f, 0.9f);
    public static readonly Color HealColor = new(0.35f, 1f, 0.45f);
    public static readonly Color StrongColor = new(1f, 0.84f, 0.25f, 0.45f);
    public static readonly Color DressColor = new(0.95f, 0.45f, 0.7f);
    public static readonly Color SkinColor = new(1f, 0.86f, 0.74f);
    public static readonly Color CryingColor = new(0.78f, 0.82f, 1f);

    /// <summary>Adds the spells and then the hub (the hub files the spells it finds when it is created).</summary>
    public static KvSpellManager AddSpells(GameObject holder, Vector3 rampart)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var thunder = holder.AddComponent<KvSpellThunder>();
        thunder.fireMeteor = BuildMeteor(holder.transform);

        var spear = holder.AddComponent<KvSpellSpearTrap>();
        // SetTrap rather than a plain assignment, because the spell also has to collect the
        // spears, and the trap did not exist when the component was added.
        spear.SetTrap(BuildSpearTrap(holder.transform));
        var heal = holder.AddComponent<KvSpellHeal>();
        heal.particleHeal = BuildHeal(holder.transform, rampart);
        var strong = holder.AddComponent<KvSpellStrong>();
        strong.fireMeteor = BuildStrong(holder.transform);
        // Needs no look built here, since it takes its fire effects from the object pool.
        holder.AddComponent<KvSpellFireball>();
        // Must stay last: a spell added afterwards would be missing from the hub's dictionary, and
        // CanSpell would refuse it. The hub also sets itself on a KvGameMaster found on the same
        // object, so the master should be there already.
        return holder.AddComponent<KvSpellManager>();
    }

    /// <summary>The princess overlay, active so it registers its events; it hides its figure itself.</summary>
    public static KvUIAnimationPrincess AddPrincessOverlay(Transform canvas)
    {
        var root = UIBuilder.CreateBox(canvas, "PrincessOverlay", new Vector2(0.5f, 0.5f), new Vector2(220f, 320f), KvUIAnimationPrincess.OffLeft);
        var go = root.gameObject;
        // Off while the parts and fields are set, on again at the end, so KvUIAnimationPrincess
        // starts with its animator, tears and face in place.
        go.SetActive(false);
        var anim = go.AddComponent<Animator>();
        // The order of creation is the order of layers: the hair is 120 wide and the face 90, so
        // the later face leaves a rim of 15 on each side.
        UIBuilder.CreateImage(root.transform, "dress", new Vector2(0.5f, 0.5f), new Vector2(170f, 190f), new Vector2(0f, -60f), DressColor);
        UIBuilder.CreateImage(root.transform, "hair", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), new Vector2(0f, 70f), new Color(0.95f, 0.75f, 0.25f));
        var face = UIBuilder.CreateImage(root.transform, "face", new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(0f, 65f), SkinColor);
        UIBuilder.CreateImage(root.transform, "crown", new Vector2(0.5f, 0.5f), new Vector2(70f, 26f), new Vector2(0f, 138f), new Color(1f, 0.85f, 0.1f));
        UIBuilder.CreateImage(root.transform, "eye_l", new Vector2(0.5f, 0.5f), new Vector2(12f, 12f), new Vector2(-20f, 72f), Color.black);
        UIBuilder.CreateImage(root.transform, "eye_r", new Vector2(0.5f, 0.5f), new Vector2(12f, 12f), new Vector2(20f, 72f), Color.black);
        // The two tears share a parent, so the overlay can switch them as one through tearRoot.
        var tears = UIBuilder.CreateRect(root.transform, "tears", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80f, 60f), new Vector2(0f, 45f));
        UIBuilder.CreateImage(tears.transform, "tear_l", new Vector2(0.5f, 0.5f), new Vector2(10f, 30f), new Vector2(-20f, 0f), new Color(0.3f, 0.6f, 1f));
        UIBuilder.CreateImage(tears.transform, "tear_r", new Vector2(0.5f, 0.5f), new Vector2(10f, 30f), new Vector2(20f, 0f), new Color(0.3f, 0.6f, 1f));
        var princess = go.AddComponent<KvUIAnimationPrincess>();
        princess.animControl = anim;
        princess.tearRoot = tears.gameObject;
        princess.faceImage = face;
        princess.faceNormal = SkinColor;
        princess.faceEnding = CryingColor;
        go.SetActive(true);
        return princess;
    }

    /// <summary>The battle screen's knight, small, in the middle of the rampart's bar.</summary>
    public static KvUIAnimationKnight AddKnightOverlay(Transform canvas)
    {
        // In the rampart's bar between the rampart's and the lives' counters, clear of the bullet slots.
        var root = UIBuilder.CreateBox(canvas, "KnightOverlay", new Vector2(0.5f, 0.5f), new Vector2(90f, 130f), new Vector2(0f, -598f));
        // Shrinks the 90 by 130 box to about 50 by 72 on screen, while the parts keep their
        // full-size numbers.
        root.transform.localScale = new Vector3(0.55f);
        // The parts hang on an inner rectangle given to the component as its figure, so it can be
        // moved without disturbing the root's place and scale.
        var figure = UIBuilder.CreateRect(root.transform, "figure", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(90f, 130f));
        UIBuilder.CreateImage(figure.transform, "body", new Vector2(0.5f, 0.5f), new Vector2(56f, 70f), new Vector2(0f, -25f), new Color(0.6f, 0.65f, 0.75f));
        UIBuilder.CreateImage(figure.transform, "head", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(0f, 35f), new Color(0.75f, 0.78f, 0.85f));
        UIBuilder.CreateImage(figure.transform, "sword", new Vector2(0.5f, 0.5f), new Vector2(8f, 70f), new Vector2(38f, -5f), Color.white);
        var knight = root.gameObject.AddComponent<KvUIAnimationKnight>();
        knight.animControl = root.gameObject.AddComponent<Animator>();
        knight.figure = figure.transform;
        return knight;
    }

    /// <summary>The princess model beside the rampart, with her light and its glow.</summary>
    public static PrincessAnimCtrl AddPrincessModel(Vector3 at)
    {
        var go = new GameObject("Princess");
        // Activated at the end, once PrincessAnimCtrl has its light.
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<Animator>();
        // The position passed in is the ground under her: a dress 2.8 high centred at 1.4 stands
        // from 0 to 2.8, and the head begins at 2.75, so no gap shows.
        Part(go.transform, "dress", PrimitiveType.Cube, new Vector3(0f, 1.4f, 0f), new Vector3(1.6f, 2.8f, 1.6f), DressColor);
        Part(go.transform, "head", PrimitiveType.Sphere, new Vector3(0f, 3.4f, 0f), new Vector3(1.3f), SkinColor);
        var lightObject = new GameObject("light");
        lightObject.transform.SetParent(go.transform, false);
        lightObject.transform.localPosition = new Vector3(0f, 3f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        // A child of the light's object, so switching m_objLight takes the glow with it.
        Part(lightObject.transform, "glow", PrimitiveType.Sphere, Vector3.Zero, new Vector3(4f), new Color(1f, 0.95f, 0.6f, 0.35f));
        var ctrl = go.AddComponent<PrincessAnimCtrl>();
        ctrl.m_objLight = lightObject;
        go.SetActive(true);
        return ctrl;
    }

    private static GameObject BuildMeteor(Transform parent)
    {
        var meteor = new GameObject("meteor");
        // KvSpellMeteorFall rewinds and places its pieces in OnEnable, so the object stays off
        // until ball and trail are assigned; each later activation restarts the fall.
        meteor.SetActive(false);
        meteor.transform.SetParent(parent, false);
        var fall = meteor.AddComponent<KvSpellMeteorFall>();
        // Starts at the fall's own start point, in the meteor's local space, as the fall writes
        // local positions.
        var ball = Part(meteor.transform, "ball", PrimitiveType.Sphere, fall.from, new Vector3(4f), MeteorColor);
        var fire = ball.AddComponent<ParticleSystem>();
        fire.loop = true;
        fire.duration = 1f;
        // No burst, just a steady stream: 40 a second living 0.35 seconds keeps about 14 sparks
        // behind the ball.
        fire.burstCount = 0;
        fire.rateOverTime = 40f;
        fire.startColor = new Color(1f, 0.8f, 0.2f);
        fire.endColor = new Color(1f, 0.2f, 0f, 0f);
        fire.startSpeed = 4f;
        fire.startLifetime = 0.35f;
        fire.startSize = 1.2f;
        fall.ball = ball.transform;
        var trail = new List<Transform>();
        // Pieces shrink and fade away from the ball: size 3.4 down to 1.15, alpha 0.8 down to 0.2.
        // List order matters, as piece i lags by 0.045 * (i + 1) seconds, which puts the last one
        // 0.27 behind.
        for (var i = 0; i < 6; i++)
        {
            var size = 3.4f - (0.45f * i);
            var alpha = 0.8f - (0.12f * i);
            trail.Add(Part(meteor.transform, "trail_" + i, PrimitiveType.Sphere, fall.from, new Vector3(size), new Color(1f, 0.35f + (0.08f * i), 0.05f, alpha)).transform);
        }

        fall.trail = [.. trail];
        return meteor;
    }

    private static GameObject BuildSpearTrap(Transform parent)
    {
        var trap = new GameObject("spear_trap");
        trap.SetActive(false);
        trap.transform.SetParent(parent, false);
        // World position, set after parenting. Its z must be 0 because the spears below use the
        // tiles' world z as their local z; the spell later changes just x to choose a column.
        trap.transform.position = BattleScene.TileCentre(0, 0) with { Z = 0f };
        for (var r = 0; r < KvEnemyForce.constTileNumberDepth; r++)
        {
            var z = BattleScene.TileCentre(0, r).Z;
            // Gives s the values -1 and 1, so each row gets two spears, 0.9 to either side of the
            // column's centre.
            for (var s = -1; s <= 1; s += 2)
            {
                // A spear 5 long centred at -3.5 has its tip at -1, below ground level; raised to
                // 2.5 it stands from 0 to 5.
                var start = new Vector3(s * 0.9f, -3.5f, z);
                var spear = Part(trap.transform, $"spear_{r}_{s}", PrimitiveType.Cube, start, new Vector3(0.5f, 5f, 0.5f), SpearColor);
                var rise = spear.AddComponent<TweenPosition>();
                rise.from = start;
                rise.to = start with { Y = 2.5f };
                rise.duration = 0.2f;
                // The highest row starts at once and each lower row 0.1 seconds after it, so the
                // wave runs towards row 0.
                rise.delay = 0.1f * (KvEnemyForce.constTileNumberDepth - 1 - r);
                rise.method = UITweener.Method.EaseOut;
                // Follows game time, so a change of time scale slows or stops the spears along
                // with the spell's waits.
                rise.ignoreTimeScale = false;
                // Stays off until KvSpellSpearTrap plays it.
                rise.enabled = false;
            }
        }

        return trap;
    }

    private static ParticleSystem BuildHeal(Transform parent, Vector3 rampart)
    {
        var go = new GameObject("heal");
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.position = rampart + new Vector3(0f, 1.5f, 0f);
        // One run of 2 seconds, matching the wait in KvSpellHeal. It emits 30 + 60 * 2 = 150
        // sparks, which stays under the cap of 160 set in Sparks.
        var ps = Sparks(go, false, 2f, 30, 60f, HealColor, new Color(0.6f, 1f, 0.6f, 0f), 9f, 1.1f, 1.4f);
        // KvSpellHeal activates the object, clears it and plays it, so activation alone should not
        // start it.
        ps.playOnAwake = false;
        ps.gravity = -6f;
        return ps;
    }

    private static GameObject BuildStrong(Transform parent)
    {
        var strike = new GameObject("strong_strike");
        strike.SetActive(false);
        strike.transform.SetParent(parent, false);
        // KvSpellFireball steps z down by 4 a row, so 2 less than the centre of row 4 is the
        // border between rows 4 and 5. The glow, 40 deep, then covers five rows each way.
        var centre = new Vector3(0f, 0f, BattleScene.TileCentre(0, 4).Z - 2f);
        strike.transform.position = centre;
        // 36 high and centred at 18, so the blade stands on the ground.
        Part(strike.transform, "blade", PrimitiveType.Cube, new Vector3(0f, 18f, 0f), new Vector3(5f, 36f, 5f), StrongColor);
        Part(strike.transform, "glow", PrimitiveType.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(24f, 0.4f, 40f), new Color(1f, 0.84f, 0.25f, 0.3f));
        // Shrunk to 0.01 so the sphere itself is practically invisible; it is there to carry the
        // emitter.
        var sparks = Part(strike.transform, "sparks", PrimitiveType.Sphere, new Vector3(0f, 2f, 0f), new Vector3(0.01f), StrongColor);
        Sparks(sparks, true, 1f, 40, 50f, new Color(1f, 0.9f, 0.4f), new Color(1f, 0.8f, 0.2f, 0f), 16f, 0.6f, 0.9f);
        return strike;
    }

    /// <summary>
    /// The last three numbers are speed, life and size, all floats, so a swapped pair compiles
    /// without warning.
    /// </summary>
    private static ParticleSystem Sparks(GameObject go, bool loop, float duration, int burst, float rate, Color start, Color end, float speed, float life, float size)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.style = ParticleStyle.Sparks;
        ps.loop = loop;
        ps.duration = duration;
        ps.burstCount = burst;
        ps.rateOverTime = rate;
        ps.maxParticles = 160;
        ps.startColor = start;
        ps.endColor = end;
        ps.startSpeed = speed;
        ps.startLifetime = life;
        ps.startSize = size;
        return ps;
    }

    /// <summary>
    /// Position and scale are relative to the parent, which is why the parent is set first and
    /// without keeping the world position. Shadows are off for each piece built here.
    /// </summary>
    private static GameObject Part(Transform parent, string name, PrimitiveType shape, Vector3 at, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        MeshRenderer.AddTo(go, shape, color).castShadows = false;
        return go;
    }
}

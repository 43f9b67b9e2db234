/*
 * Registers a builder for each effect, debris, mark, pop-up, digit, score and box template under
 * its pool name. Register hands KvBattleTemplates one callback per name, and a callback, when run
 * with a root object, adds the components and child shapes through the matching Build method.
 * Effects take their look from LookOf, while pop-ups and boxes get their text from a canvas made
 * by WorldLabel. Names lists the same set apart from Register, so a template added to one has to
 * be added to the other. The builders keep no state between calls; they only fill the root they
 * are given.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Particles;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// Coloured stand-ins for the battle's effect, debris, mark, score, box and digit templates until there
/// is art: effects are particle bursts (hits white, explosions orange, spawns blue, smoke grey), debris
/// is a handful of tumbling cubes, boxes are cubes coloured by kind with their amount over them.
/// </summary>
[KvTemplateSet]
public static class KvFxTemplates
{
    public static readonly Color HitColor = new(1f, 1f, 1f);
    public static readonly Color ExplosionColor = new(1f, 0.55f, 0.1f);
    public static readonly Color SpawnColor = new(0.3f, 0.6f, 1f);
    public static readonly Color SmokeColor = new(0.6f, 0.6f, 0.62f);
    public static readonly Color StunColor = new(1f, 0.9f, 0.3f);
    /// <summary>
    /// Must stay above Boxes in the class: static initialisers run in textual order, so a Boxes
    /// list placed earlier would copy a default colour instead of this gold.
    /// </summary>
    public static readonly Color GoldColor = new(1f, 0.82f, 0.2f);
    public static readonly Color DebrisColor = Color.FromBytes(150, 120, 90);
    public static readonly Color CharredColor = Color.FromBytes(60, 50, 45);

    /// <summary>The kinds of effect burst.</summary>
    public enum Burst
    {
        Hit,
        Explosion,
        Spawn,
        Smoke,
        /// <summary>
        /// Has no arm of its own in LookOf; it is served by the default one.
        /// </summary>
        Stun,
    }

    /// <summary>Every one-shot and piece effect by pool name, with its burst.</summary>
    public static readonly IReadOnlyList<(string Name, Burst Kind)> Effects =
    [
        ("CFXM_Hit_NormalMob", Burst.Hit),
        ("CFXM_Hit_Boss", Burst.Hit),
        ("CFXM_Hit_NormalMob_LASER", Burst.Hit),
        ("CFXM_Hit_NormalMob_boss_LASER", Burst.Hit),
        ("CFXM_Explosion", Burst.Explosion),
        ("CFXM_Explosion_Cannon", Burst.Explosion),
        ("CFXM_Spell_Fire", Burst.Explosion),
        ("CFXM_Spwan", Burst.Spawn),
        ("CFXM_Spwan_Boss", Burst.Spawn),
        ("CFXM_Clone", Burst.Spawn),
        ("CFXM_JumpOver", Burst.Spawn),
        ("CFX_GroundSmokeExplosionAlt", Burst.Smoke),
        ("P_Stun", Burst.Stun),
    ];

    /// <summary>
    /// Pieces that differ only in colour: this one is built with DebrisColor, the next with
    /// CharredColor, both by BuildDebris.
    /// </summary>
    public const string CrashPiece = "crash_piece";
    public const string CrashPieceThunder = "crash_piece_s";

    /// <summary>The marks over blocks (returned by their block) and the pop-ups that return themselves.</summary>
    public static readonly IReadOnlyList<string> Marks = ["STUN", "FIRE", "FIRE_BOSS"];

    /// <summary>
    /// Feeds Names only. Register spells these three out by hand because each has its own caption,
    /// colour or builder, so a name added here also needs a line there.
    /// </summary>
    public static readonly IReadOnlyList<string> PopUps = ["BLOCK", "CRITICAL", "TELEPORT"];

    /// <summary>
    /// The names come from KvGameMaster's constants, which Register uses too, so renaming one there
    /// keeps the list and the registration in step.
    /// </summary>
    public static readonly IReadOnlyList<string> Digits =
        [KvGameMaster.DigitEffectRed, KvGameMaster.DigitEffectYellow, KvGameMaster.DigitEffectYellowNormal];

    /// <summary>The box kinds with their colours.</summary>
    public static readonly IReadOnlyList<(string Name, Color Color)> Boxes =
    [
        (KvUIBoxGold.Template, GoldColor),
        (KvUIBoxGem.Template, new Color(0.85f, 0.3f, 0.95f)),
        (KvUIBoxParts.Template, new Color(0.55f, 0.7f, 0.8f)),
        (KvUIBoxBullet.Template, new Color(0.35f, 0.85f, 0.4f)),
        (KvUIBoxStrong.Template, new Color(0.95f, 0.25f, 0.25f)),
    ];

    /// <summary>Every pool name this set registers.</summary>
    public static IEnumerable<string> Names() =>
        Effects.Select(static e => e.Name)
            .Concat([CrashPiece, CrashPieceThunder])
            .Concat(Marks).Concat(PopUps).Concat(Digits)
            .Concat([KvUIScore.TemplateName])
            .Concat(Boxes.Select(static b => b.Name));

    /// <summary>
    /// Only the effects are registered from their table; the remaining names are written out one by
    /// one. Keep the names here equal to those Names yields.
    /// </summary>
    public static void Register()
    {
        foreach (var (name, kind) in Effects)
        {
            // The foreach variables are new on each pass, so each callback keeps its own kind
            // however late it runs.
            KvBattleTemplates.Register(name, root => BuildEffect(root, kind));
        }

        KvBattleTemplates.Register(CrashPiece, root => BuildDebris(root, DebrisColor));
        KvBattleTemplates.Register(CrashPieceThunder, root => BuildDebris(root, CharredColor));
        KvBattleTemplates.Register("STUN", root => BuildMark(root, StunColor, 1.2f));
        KvBattleTemplates.Register("FIRE", root => BuildMark(root, new Color(1f, 0.3f, 0.2f), 1.2f));
        KvBattleTemplates.Register("FIRE_BOSS", root => BuildMark(root, new Color(1f, 0.15f, 0.1f), 2f));
        // The caption is looked up inside the callback, so the text table is read when the
        // template is built and not when it is registered.
        KvBattleTemplates.Register("BLOCK", root => BuildPopUp(root, KvText.Get(40104), new Color(0.8f, 0.85f, 0.9f)));
        KvBattleTemplates.Register("CRITICAL", root => BuildPopUp(root, "0", ExplosionColor));
        KvBattleTemplates.Register("TELEPORT", BuildTeleport);
        KvBattleTemplates.Register(KvGameMaster.DigitEffectRed, root => BuildDigit(root, new Color(1f, 0.25f, 0.2f), 34));
        KvBattleTemplates.Register(KvGameMaster.DigitEffectYellow, root => BuildDigit(root, GoldColor, 34));
        // Same gold as the template above; only the font size, 26 against 34, tells the normal
        // digits apart.
        KvBattleTemplates.Register(KvGameMaster.DigitEffectYellowNormal, root => BuildDigit(root, GoldColor, 26));
        KvBattleTemplates.Register(KvUIScore.TemplateName, BuildScore);
        // The colour is found by position while the component type is fixed in code, so these five
        // lines rely on the order of Boxes. Moving an entry there would give boxes another kind's
        // colour with no compile error.
        KvBattleTemplates.Register(KvUIBoxGold.Template, root => BuildBox<KvUIBoxGold>(root, Boxes[0].Color));
        KvBattleTemplates.Register(KvUIBoxGem.Template, root => BuildBox<KvUIBoxGem>(root, Boxes[1].Color));
        KvBattleTemplates.Register(KvUIBoxParts.Template, root => BuildBox<KvUIBoxParts>(root, Boxes[2].Color));
        KvBattleTemplates.Register(KvUIBoxBullet.Template, root => BuildBox<KvUIBoxBullet>(root, Boxes[3].Color));
        KvBattleTemplates.Register(KvUIBoxStrong.Template, root => BuildBox<KvUIBoxStrong>(root, Boxes[4].Color));
    }

    /// <summary>How a burst looks: its particle style, colours, count, speed, life, size and gravity.</summary>
    private readonly record struct Look(ParticleStyle Style, Color Start, Color End, int Count, float Speed, float Life, float Size, float Gravity = 0f);

    /// <summary>
    /// End colours have zero alpha, so particles fade out as they change colour. Spawn alone passes
    /// a gravity, -4; the others take the record's default of 0. The default arm covers Stun and
    /// would also catch a kind added without an arm, giving it yellow sparks.
    /// </summary>
    private static Look LookOf(Burst kind) => kind switch
    {
        Burst.Hit => new(ParticleStyle.Sparks, HitColor, new Color(1f, 1f, 1f, 0f), 12, 14f, 0.3f, 0.6f),
        Burst.Explosion => new(ParticleStyle.Burst, ExplosionColor, new Color(0.9f, 0.2f, 0f, 0f), 28, 12f, 0.45f, 1.4f),
        Burst.Spawn => new(ParticleStyle.Burst, SpawnColor, new Color(0.5f, 0.8f, 1f, 0f), 20, 6f, 0.9f, 1f, -4f),
        Burst.Smoke => new(ParticleStyle.Smoke, SmokeColor, new Color(0.5f, 0.5f, 0.5f, 0f), 14, 4f, 0.9f, 2.5f),
        _ => new(ParticleStyle.Sparks, StunColor, new Color(1f, 1f, 1f, 0f), 10, 3f, 0.8f, 0.5f),
    };

    private static void BuildEffect(GameObject root, Burst kind)
    {
        var look = LookOf(kind);
        var ps = root.AddComponent<ParticleSystem>();
        // One burst per play, started as the object wakes, so whoever shows the effect need not
        // call Play.
        ps.loop = false;
        ps.playOnAwake = true;
        // Shorter than most of the lifetimes set below: a spawn particle lives 0.9 seconds, so the
        // effect can still be visible well after its duration has passed.
        ps.duration = 0.3f;
        ps.style = look.Style;
        ps.startColor = look.Start;
        ps.endColor = look.End;
        ps.burstCount = look.Count;
        ps.startSpeed = look.Speed;
        ps.startLifetime = look.Life;
        ps.startSize = look.Size;
        ps.gravity = look.Gravity;
    }

    private static void BuildDebris(GameObject root, Color color)
    {
        var crash = root.AddComponent<KvCrash>();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            var piece = Templates.AddChild(root, "piece_" + i);
            // Lays the six cubes out as three columns and two rows. For i = 4 the column is 4 % 3
            // - 1 = 0 and the row 4 / 3 = 1, giving x = 0 and y = 2.2. The integer division has to
            // come before the multiplication, or the rows would turn into a slope.
            piece.transform.localPosition = new Vector3(((i % 3) - 1) * 1.2f, 1f + (i / 3 * 1.2f), 0f);
            // Odd pieces are 1.05 wide and even ones 0.9. Neighbours in a row or column always
            // differ in parity, so with centres 1.2 apart they start 0.225 clear of each other.
            piece.transform.localScale = new Vector3(0.9f + (0.15f * (i % 2)));
            MeshRenderer.AddTo(piece, PrimitiveType.Cube, color).receiveShadows = false;
            var body = piece.AddComponent<Rigidbody>();
            body.useGravity = true;
            bodies.Add(body);
        }

        // Set last, once all six bodies exist. The bodies belong to the children, so the root
        // itself stays put while the pieces fall.
        crash.arrayRigidBody = [.. bodies];
    }

    private static void BuildMark(GameObject root, Color color, float size)
    {
        var look = Templates.AddChild(root, "look");
        // The size goes on the child and not the root, so the root's own scale is left free for
        // the code that places the mark.
        look.transform.localScale = new Vector3(size);
        MeshRenderer.AddTo(look, PrimitiveType.Sphere, color).castShadows = false;
    }

    private static void BuildPopUp(GameObject root, string caption, Color color)
    {
        // Seconds until the pop-up gives itself back; the teleport flash uses 1 instead.
        root.AddComponent<KvDelayedReturn>().delay = 0.6f;
        var label = WorldLabel(root, "label", new Vector2(200f, 50f));
        var text = UIBuilder.CreateText(label.transform, "text", new Vector2(0.5f, 0.5f), new Vector2(200f, 50f), Vector2.Zero, caption, 30);
        text.color = color;
    }

    private static void BuildTeleport(GameObject root)
    {
        root.AddComponent<KvDelayedReturn>().delay = 1f;
        var look = Templates.AddChild(root, "look");
        // Squashes the sphere to a flat disc, 2.5 across and 0.2 high.
        look.transform.localScale = new Vector3(2.5f, 0.2f, 2.5f);
        MeshRenderer.AddTo(look, PrimitiveType.Sphere, new Color(0.4f, 0.95f, 1f, 0.8f)).castShadows = false;
    }

    private static void BuildDigit(GameObject root, Color color, int fontSize)
    {
        // Text and tweens sit on the root itself and no canvas is added, unlike in BuildPopUp, so
        // the digit has to be placed under an existing canvas.
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(220f, 50f);
        var text = root.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.wrap = false;
        text.color = color;
        var alpha = root.AddComponent<TweenAlpha>();
        alpha.from = 1f;
        alpha.to = 0f;
        // Equal to the move's duration below, so the digit turns fully transparent just as it
        // reaches the end of its 60-unit path. Change both together.
        alpha.duration = 1f;
        alpha.method = UITweener.Method.EaseIn;
        var move = root.AddComponent<TweenPosition>();
        move.from = new Vector3(0f, -40f, 0f);
        move.to = new Vector3(0f, -100f, 0f);
        move.duration = 1f;
        move.method = UITweener.Method.EaseOut;
        // Added after the text and both tweens, so that any lookup of them as it wakes finds them
        // on the root.
        root.AddComponent<KvUIDigitEffect>();
    }

    private static void BuildScore(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(120f, 60f);
        var score = root.AddComponent<KvUIScore>();
        score.jumpHeight = 25f;
        var coin = UIBuilder.CreateImage(root.transform, "coin", new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), new Vector2(-30f, 0f), GoldColor);
        // Half of the 36-unit side, which rounds the square image into a circle; resize both
        // together.
        coin.cornerRadius = 18f;
        coin.raycastTarget = false;
        score.imageGold = coin;
        var text = UIBuilder.CreateText(root.transform, "amount", new Vector2(0.5f, 0.5f), new Vector2(90f, 40f), new Vector2(25f, 0f), "0", 28, TextAnchor.MiddleLeft);
        text.color = Color.white;
        score.textScore = text;
    }

    private static void BuildBox<T>(GameObject root, Color color)
        where T : KvUIBox, new()
    {
        // The constraint to KvUIBox lets one method fill imageGold and textScore for any kind of
        // box; despite its name, imageGold holds the icon of every kind.
        var box = root.AddComponent<T>();
        var look = Templates.AddChild(root, "look");
        // Centre of a cube of side 2, so it spans heights 0.5 to 2.5 and leaves room below the
        // label at 4.
        look.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        look.transform.localScale = new Vector3(2f);
        MeshRenderer.AddTo(look, PrimitiveType.Cube, color);
        var label = WorldLabel(root, "label", new Vector2(120f, 40f));
        label.transform.localPosition = new Vector3(0f, 4f, 0f);
        var icon = UIBuilder.CreateImage(label.transform, "icon", new Vector2(0.5f, 0.5f), new Vector2(24f, 24f), new Vector2(-30f, 0f), color);
        icon.raycastTarget = false;
        box.imageGold = icon;
        var text = UIBuilder.CreateText(label.transform, "amount", new Vector2(0.5f, 0.5f), new Vector2(80f, 40f), new Vector2(20f, 0f), "0", 26, TextAnchor.MiddleLeft);
        text.color = Color.white;
        box.textScore = text;
    }

    /// <summary>A child that is a world canvas of that size: it sits where its object shows and takes no touches.</summary>
    internal static GameObject WorldLabel(GameObject parent, string name, Vector2 size, float worldScale = 1f)
    {
        // The label stays at the parent's origin; a caller that wants it higher moves it
        // afterwards, as BuildBox does.
        var label = Templates.AddChild(parent, name);
        var canvas = label.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.takesTouches = false;
        canvas.worldScale = worldScale;
        // Set through the canvas because the child was made as a plain object, with no
        // RectTransform added here.
        canvas.rectTransform.sizeDelta = size;
        return label;
    }
}

/*
 * Builds the launcher figure for each ship model and the marker shown over a friend's knight, out
 * of coloured primitives. Register gives KvBattleTemplates one callback per name that Names
 * yields; BuildLauncher then assembles model, collider, guide line, aim lines and slots, and hands
 * them to the KvUnitPlayer component through its fields. Part and AimLine make the single pieces.
 * Only the height differs between ships, and most of the figure's measures are derived from it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Particles;

namespace Game;

/// <summary>
/// The launcher templates the ship table names (the princess on the rampart, a little taller at each
/// ship model) and the head marker over a friend's knight.
/// </summary>
[KvTemplateSet]
public static class KvLauncherTemplates
{
    /// <summary>
    /// Bounds the loops in both Names and Register, so raising it adds a name and a taller launcher
    /// together.
    /// </summary>
    public const int ShipCount = 5;

    public static readonly Color Pink = Color.FromBytes(245, 120, 190);
    public static readonly Color Gold = Color.FromBytes(250, 210, 60);
    public static readonly Color SlotColor = new(0.55f, 0.85f, 1f, 0.6f);

    /// <summary>Where the six floating slots sit, relative to the launcher: three on each side.</summary>
    [StaticCache("fixed slot layout of the templates")]
    public static readonly Vector3[] SlotPositions =
    [
        new(-3f, 3f, -1f), new(-4.75f, 3f, -1.5f), new(-6.5f, 3f, -2f),
        new(3f, 3f, -1f), new(4.75f, 3f, -1.5f), new(6.5f, 3f, -2f),
    ];

    public static IEnumerable<string> Names()
    {
        for (var i = 1; i <= ShipCount; i++)
        {
            yield return $"PLAYER_SHIP_{i:D2}";
        }

        yield return KvUnitPlayer.HeadMarkerTemplate;
    }

    public static void Register()
    {
        for (var i = 1; i <= ShipCount; i++)
        {
            // Runs from 4.5 for the first ship to 5.5 for the fifth. It is a local of the loop
            // body on purpose: the callback captures it, whereas capturing i would leave all
            // callbacks sharing the loop's final value.
            var height = 4.5f + (0.25f * (i - 1));
            KvBattleTemplates.Register($"PLAYER_SHIP_{i:D2}", root => BuildLauncher(root, height));
        }

        KvBattleTemplates.Register(KvUnitPlayer.HeadMarkerTemplate, BuildHeadMarker);
    }

    /// <summary>The princess: a tall pink figure whose model turns to the aim, with her muzzle, guide line, aim lines and slots.</summary>
    public static void BuildLauncher(GameObject root, float height)
    {
        ArgumentNullException.ThrowIfNull(root);
        var model = Templates.AddChild(root, "model");
        model.AddComponent<Animator>();
        // Sizes are fractions of the height, with the base at zero: the skirt fills 0 to 0.36 of
        // it and the body 0.3 to 0.8, so they overlap and show no gap.
        Part(model, "skirt", PrimitiveType.Cube, Pink, new Vector3(0f, height * 0.18f, 0f), new Vector3(2.4f, height * 0.36f, 2.4f));
        Part(model, "body", PrimitiveType.Cube, Pink, new Vector3(0f, height * 0.55f, 0f), new Vector3(1.4f, height * 0.5f, 1.2f));
        Part(model, "head", PrimitiveType.Sphere, Color.FromBytes(255, 210, 215), new Vector3(0f, height * 0.9f, 0f), new Vector3(1.5f));
        // The head's radius is 0.75 and the crown is 0.4 high, so an offset of 0.95 rests the
        // crown exactly on top of the head at any height.
        Part(model, "crown", PrimitiveType.Cube, Gold, new Vector3(0f, (height * 0.9f) + 0.95f, 0f), new Vector3(0.9f, 0.4f, 0.9f));
        // The wand points along the aim, so the turn shows from the camera high above.
        var weapon = Part(model, "wand", PrimitiveType.Cube, Gold, new Vector3(0.4f, height * 0.6f, 1.6f), new Vector3(0.3f, 0.3f, 2.4f));

        // A child of the root and not of the model, so turning the model leaves this point where
        // it is. KvGuideLine reads its position as the start of the line whenever aiming begins.
        var arrow = Templates.AddChild(root, "arrowMark");
        arrow.transform.localPosition = new Vector3(0f, 1f, 2.5f);
        var retreat = Templates.AddChild(root, "retreatPoint");
        retreat.transform.localPosition = new Vector3(0f, 1f, -3f);

        var box = root.AddComponent<BoxCollider>();
        // Half the height, so the box stands on the ground; head and crown reach above it.
        box.center = new Vector3(0f, height * 0.5f, 0f);
        box.size = new Vector3(2.4f, height, 2.4f);

        var launcher = root.AddComponent<KvUnitPlayer>();
        launcher.modelRoot = model;
        launcher.weaponRoot = weapon;
        launcher.arrowMark = arrow.transform;
        launcher.retreatPoint = retreat.transform;
        // Needs the arrow made above. The guide comes back inactive and shows nothing until it is
        // activated.
        launcher.guideLine = KvGuideLine.Create(root.transform, arrow.transform);
        launcher.lineRenderer = AimLine(root, "aimLine", 0.35f);
        launcher.lineRendererOffset = AimLine(root, "aimLineOffset", 0.25f);

        var level = Templates.AddChild(root, "levelup");
        level.transform.localPosition = new Vector3(0f, height * 0.5f, 0f);
        var particles = level.AddComponent<ParticleSystem>();
        // Stays quiet when the launcher appears; it has to be started through particleLevelup.
        particles.playOnAwake = false;
        particles.startColor = Gold;
        launcher.particleLevelup = particles;

        for (var i = 0; i < SlotPositions.Length; i++)
        {
            var slot = Templates.AddChild(root, $"floatingSlot{i}");
            slot.transform.localPosition = SlotPositions[i];
            // The pad is a child, so its flat scale does not distort whatever is placed under the
            // slot, and it lies 0.6 below the slot's point.
            var pad = Part(slot, "pad", PrimitiveType.Cube, SlotColor, new Vector3(0f, -0.6f, 0f), new Vector3(1.2f, 0.15f, 1.2f));
            pad.GetComponent<MeshRenderer>()!.castShadows = false;
            // Appended in order, so an index in this list matches SlotPositions: 0 to 2 lie on the
            // negative x side, 3 to 5 on the positive.
            launcher.listFloatingSlot.Add(slot.transform);
        }
    }

    /// <summary>A gold marker floating over the friend's knight, facing the camera.</summary>
    public static void BuildHeadMarker(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.AddComponent<Billboard>();
        var star = Part(root, "marker", PrimitiveType.Cube, Gold, new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
        // A turn of 45 degrees shows the cube edge-on. It is set on the child, so the Billboard
        // can turn the root without undoing it.
        star.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        star.GetComponent<MeshRenderer>()!.castShadows = false;
    }

    private static GameObject Part(GameObject parent, string name, PrimitiveType shape, Color color, Vector3 position, Vector3 scale)
    {
        var go = Templates.AddChild(parent, name);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        MeshRenderer.AddTo(go, shape, color);
        return go;
    }

    private static LineRenderer AimLine(GameObject root, string name, float width)
    {
        var go = Templates.AddChild(root, name);
        var line = go.AddComponent<LineRenderer>();
        // Points are read as world positions, so they must not be given relative to the launcher.
        // The line starts disabled with two points whose places are not set here; set them before
        // enabling it.
        line.useWorldSpace = true;
        line.startWidth = width;
        line.endWidth = width;
        line.positionCount = 2;
        line.castShadows = false;
        line.enabled = false;
        return line;
    }
}

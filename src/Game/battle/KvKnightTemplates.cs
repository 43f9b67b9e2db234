using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game;

/// <summary>
/// The knight templates the tables name: the table's knights and heroes, coloured by the table's
/// colour id, and the ship's own white knights. Each is a bouncy, weightless sphere of the knight
/// radius swept continuously through the board.
/// </summary>
[KvTemplateSet]
public static class KvKnightTemplates
{
    /// <summary>Fast enough to cross the board's length (ten 4-unit rows) in about a second.</summary>
    public const float FireSpeed = 40f;

    public const int KnightCount = 8;
    public const int HeroCount = 10;
    public const int ShipBulletCount = 7;

    /// <summary>The body colours by the table's colour id.</summary>
    [StaticCache("fixed knight colours")]
    public static readonly Color[] Palette =
    [
        Color.FromBytes(220, 60, 60),
        Color.FromBytes(60, 120, 230),
        Color.FromBytes(70, 190, 90),
        Color.FromBytes(240, 200, 50),
        Color.FromBytes(170, 80, 210),
        Color.FromBytes(250, 140, 40),
        Color.FromBytes(60, 200, 210),
        Color.FromBytes(240, 110, 170),
        Color.FromBytes(140, 100, 60),
        Color.FromBytes(30, 40, 90),
    ];

    /// <summary>Every template name, in the tables' order.</summary>
    public static IEnumerable<string> Names()
    {
        for (var i = 1; i <= KnightCount; i++)
        {
            yield return $"KNIGHT_{i:D2}";
        }

        for (var i = 1; i <= HeroCount; i++)
        {
            yield return $"HERO_{i:D2}";
        }

        for (var i = 1; i <= ShipBulletCount; i++)
        {
            yield return $"SHIP_BULLET_{i:D2}";
        }
    }

    /// <summary>Registers every knight template under "Prefab/".</summary>
    public static void Register()
    {
        foreach (var name in Names())
        {
            KvBattleTemplates.Register(name, root => Build(root, name));
        }
    }

    /// <summary>Builds the knight template of that name on an inactive root.</summary>
    public static void Build(GameObject root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        var ship = name.StartsWith("SHIP_BULLET_", StringComparison.Ordinal);
        var hero = name.StartsWith("HERO_", StringComparison.Ordinal);
        var radius = KvConfig.Static?.unitRadius ?? 1f;

        var model = Templates.AddChild(root, "body");
        model.transform.localScale = new Vector3(2f * radius);
        var mesh = MeshRenderer.AddTo(model, PrimitiveType.Sphere, Color.white);

        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.sharedMaterial = new PhysicMaterial { bounciness = 1f };

        KvUnitMyBase knight = hero ? root.AddComponent<KvUnitMyBase>() : root.AddComponent<KvUnitMyFoot>();
        knight.special = hero;
        knight.fireSpeed = FireSpeed;
        knight.skMeshBody = mesh;
        knight.arrayKnightTexture = ship ? [Plain(Color.white)] : [.. Palette.Select(Plain)];
    }

    private static Texture2D Plain(Color color)
    {
        var t = new Texture2D(1, 1) { name = "knight" };
        t.SetPixel(0, 0, color);
        t.Apply();
        return t;
    }
}

using System.Numerics;
using Engine;

namespace Game.Tests.Battle;

/// <summary>
/// A battle field in miniature: the 6 x 10 board of 4-unit tiles between two side walls, the far
/// wall beyond row 0 and the ground line behind the launcher's line, with a launcher stand-in that
/// takes a grounded knight out of play as the launcher does.
/// </summary>
internal sealed class Arena
{
    public const float Left = -12f;
    public const float Right = 12f;
    public const float Top = 40f;
    public const float LauncherZ = -6f;
    public const float GroundZ = -12f;
    public const float Tile = 4f;

    private readonly List<GameObject> blocks = [];

    public Arena()
    {
        var length = Top - GroundZ + 8f;
        var middle = (Top + GroundZ) / 2f;
        foreach (var side in new[] { Left - 1f, Right + 1f })
        {
            Walls.Add(KnightKit.Box("wall", new Vector3(side, 0f, middle), new Vector3(2f, 8f, length), "side wall").AddComponent<KvCollideWall>());
        }

        KnightKit.Box("wall_far", new Vector3(0f, 0f, Top + 1f), new Vector3(Right - Left + 4f, 8f, 2f), "far wall");
        KnightKit.Box("Default", new Vector3(0f, 0f, GroundZ - 1f), new Vector3(Right - Left + 4f, 8f, 2f), "ground line").layer = KvBattleLayers.GroundLine;
        var probe = new GameObject("launcher").AddComponent<GroundedProbe>();
        probe.onGrounded = k =>
        {
            Grounded.Add(k);
            k.gameObject.SetActive(false);
        };
    }

    public List<KvCollideWall> Walls { get; } = [];

    public List<KvUnitMyBase> Grounded { get; } = [];

    /// <summary>The blocks' boxes: centre and half size.</summary>
    public List<(Vector3 Center, Vector3 Half)> Boxes { get; } = [];

    public static Vector3 CellCenter(int column, int row) => new(Left + (Tile * column) + (Tile / 2f), 0f, Top - (Tile * row) - (Tile / 2f));

    /// <summary>A block on a cell, as wide as the tile or a little narrower; kinematic like a board block, or static.</summary>
    public void Block(int column, int row, float size, bool kinematic)
    {
        var go = KnightKit.Box("enemy", CellCenter(column, row), new Vector3(size, Tile, size), "block");
        if (kinematic)
        {
            go.AddComponent<Rigidbody>().isKinematic = true;
        }

        blocks.Add(go);
        Boxes.Add((CellCenter(column, row), new Vector3(size, Tile, size) / 2f));
    }

    public void ClearBlocks()
    {
        foreach (var b in blocks)
        {
            EngineObject.Destroy(b);
        }

        blocks.Clear();
        Boxes.Clear();
    }

    /// <summary>How deep the sphere sits inside any block (0 when outside every one).</summary>
    public float DeepestInBlock(Vector3 p, float radius)
    {
        var deepest = 0f;
        foreach (var (c, h) in Boxes)
        {
            var d = Vector3.Abs(p - c) - h;
            var outside = Vector3.Max(d, Vector3.Zero).Length();
            var inside = MathF.Min(MathF.Max(d.X, MathF.Max(d.Y, d.Z)), 0f);
            deepest = MathF.Max(deepest, radius - (outside + inside));
        }

        return deepest;
    }

    /// <summary>How far the sphere reaches past a side wall, the far wall or the ground line (0 within them).</summary>
    public static float BeyondWalls(Vector3 p, float radius) =>
        MathF.Max(0f, MathF.Max(MathF.Max(Left - (p.X - radius), (p.X + radius) - Right), MathF.Max((p.Z + radius) - Top, GroundZ - (p.Z - radius))));
}

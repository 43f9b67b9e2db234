using System.Numerics;

namespace Engine;

/// <summary>
/// Uniform grid over the ground plane (x, z): each shape sits in the cells its bounds cover, so a
/// query touches only the shapes near it. Shapes wider than a few cells go to a short list that
/// every query checks. Cells are kept once made, so a world in steady state allocates nothing.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerShape = 64;

    private readonly Dictionary<long, List<PhysicsShape>> cells = new();
    private readonly List<PhysicsShape> oversize = new();
    private readonly float inverseCell;
    private int stamp;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        inverseCell = 1f / cellSize;
    }

    public float CellSize { get; }

    /// <summary>Puts the shape where its bounds are now (call after its bounds changed).</summary>
    public void Update(PhysicsShape s)
    {
        var minX = Cell(s.BoundsMin.X);
        var minZ = Cell(s.BoundsMin.Z);
        var maxX = Cell(s.BoundsMax.X);
        var maxZ = Cell(s.BoundsMax.Z);
        var big = ((long)(maxX - minX + 1) * (maxZ - minZ + 1)) > MaxCellsPerShape;
        if (s.InGrid)
        {
            if (big && s.Oversize)
            {
                return;
            }

            if (!big && !s.Oversize && minX == s.CellMinX && minZ == s.CellMinZ && maxX == s.CellMaxX && maxZ == s.CellMaxZ)
            {
                return;
            }

            Remove(s);
        }

        s.InGrid = true;
        s.Oversize = big;
        // The other grid counts its queries apart: a mark it left here must not pass for one of ours.
        s.Stamp = 0;
        if (big)
        {
            oversize.Add(s);
            return;
        }

        s.CellMinX = minX;
        s.CellMinZ = minZ;
        s.CellMaxX = maxX;
        s.CellMaxZ = maxZ;
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = new List<PhysicsShape>(4);
                    cells.Add(key, list);
                }

                list.Add(s);
            }
        }
    }

    public void Remove(PhysicsShape s)
    {
        if (!s.InGrid)
        {
            return;
        }

        s.InGrid = false;
        if (s.Oversize)
        {
            oversize.Remove(s);
            return;
        }

        for (var x = s.CellMinX; x <= s.CellMaxX; x++)
        {
            for (var z = s.CellMinZ; z <= s.CellMaxZ; z++)
            {
                if (cells.TryGetValue(Key(x, z), out var list))
                {
                    list.Remove(s);
                }
            }
        }
    }

    /// <summary>Every shape whose bounds meet the box, each once, in a fixed order.</summary>
    public void Query(Vector3 min, Vector3 max, List<PhysicsShape> results)
    {
        results.Clear();
        var mark = ++stamp;
        for (var i = 0; i < oversize.Count; i++)
        {
            var s = oversize[i];
            s.Stamp = mark;
            if (Overlaps(s, min, max))
            {
                results.Add(s);
            }
        }

        var minX = Cell(min.X);
        var minZ = Cell(min.Z);
        var maxX = Cell(max.X);
        var maxZ = Cell(max.Z);
        if (((long)(maxX - minX + 1) * (maxZ - minZ + 1)) > cells.Count)
        {
            // A query wider than the occupied cells: walk the cells instead.
            foreach (var list in cells.Values)
            {
                AddFrom(list, min, max, mark, results);
            }

            return;
        }

        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                if (cells.TryGetValue(Key(x, z), out var list))
                {
                    AddFrom(list, min, max, mark, results);
                }
            }
        }
    }

    private static void AddFrom(List<PhysicsShape> list, Vector3 min, Vector3 max, int mark, List<PhysicsShape> results)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.Stamp == mark)
            {
                continue;
            }

            s.Stamp = mark;
            if (Overlaps(s, min, max))
            {
                results.Add(s);
            }
        }
    }

    private static bool Overlaps(PhysicsShape s, Vector3 min, Vector3 max) =>
        s.BoundsMin.X <= max.X && s.BoundsMax.X >= min.X &&
        s.BoundsMin.Y <= max.Y && s.BoundsMax.Y >= min.Y &&
        s.BoundsMin.Z <= max.Z && s.BoundsMax.Z >= min.Z;

    private int Cell(float v)
    {
        var c = MathF.Floor(v * inverseCell);
        return c < -1e6f ? -1_000_000 : c > 1e6f ? 1_000_000 : (int)c;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}

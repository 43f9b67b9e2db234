using System.Numerics;
using Engine.Graphics;

namespace Engine.Demo;

/// <summary>The demo board's layout: 6 columns by 10 rows of 4 x 4 tiles on the ground, x to the right, z away.</summary>
public static class DemoBoard
{
    public const int Columns = 6;
    public const int Rows = 10;
    public const float TileSize = 4f;

    /// <summary>Saturated colours, far apart, so that a screen read-back can tell the tiles apart.</summary>
    public static readonly Color[] Palette =
    [
        new(0.9f, 0.15f, 0.15f), // red
        new(0.15f, 0.8f, 0.2f), // green
        new(0.2f, 0.35f, 0.95f), // blue
        new(0.95f, 0.85f, 0.1f), // yellow
        new(0.85f, 0.2f, 0.85f), // magenta
        new(0.1f, 0.85f, 0.85f), // cyan
    ];

    /// <summary>Centre of a tile on the ground.</summary>
    public static Vector3 TileCenter(int column, int row) => new((column - ((Columns - 1) * 0.5f)) * TileSize, 0f, (row * TileSize) + (TileSize * 0.5f));

    /// <summary>Palette index of a tile.</summary>
    public static int ColorIndex(int column, int row) => ((column * 2) + (row * 3)) % Palette.Length;

    /// <summary>The number written on a tile.</summary>
    public static int Number(int column, int row) => (row * Columns) + column + 1;

    /// <summary>The middle of the board.</summary>
    public static Vector3 Center => new(0f, 0f, Rows * TileSize * 0.5f);
}

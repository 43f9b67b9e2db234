using System.Numerics;
using Engine.Graphics;

namespace Tests.Shared;

/// <summary>One captured frame of the window: RGBA rows from the top.</summary>
public sealed record WindowShot(int Width, int Height, byte[] Rgba)
{
    /// <summary>The colour at window pixel (x, y), y counted from the top, as 0..1 channels.</summary>
    public Vector3 Pixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Vector3(Rgba[i], Rgba[i + 1], Rgba[i + 2]) / 255f;
    }

    /// <summary>The colour at a point of the 720 x 1280 design (y from the top), scaled to this window's width.</summary>
    public Vector3 DesignPixel(float designX, float designY)
    {
        var scale = Width / 720f;
        return Pixel((int)(designX * scale), (int)(designY * scale));
    }

    /// <summary>Whether a pixel is within <paramref name="tolerance"/> of a colour (distance of the RGB channels).</summary>
    public static bool Near(Vector3 pixel, Color colour, float tolerance) =>
        Vector3.Distance(pixel, new Vector3(colour.r, colour.g, colour.b)) < tolerance;
}

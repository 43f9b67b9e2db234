using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>A sprite (or a plain colour) in a box; filled images show a part of it for bars and dials.</summary>
public sealed class Image : Graphic
{
    private const int PieSegments = 48;
    private float fill = 1f;

    /// <summary>The picture; none draws the colour alone.</summary>
    public Sprite? sprite;

    /// <summary>Whole picture or filled part.</summary>
    public ImageType type = ImageType.Simple;

    /// <summary>Which way a filled image grows.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Edge (or, for pies, the side) the fill grows from; see <see cref="FillMethod"/>.</summary>
    public int fillOrigin;

    /// <summary>Pies grow clockwise (else anticlockwise).</summary>
    public bool fillClockwise = true;

    /// <summary>Rounded corners for colour panels, in design units.</summary>
    public float cornerRadius;

    /// <summary>Part shown by a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Draw(UIDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var rect = context.Rect;
        var tint = sprite is null ? color : color * sprite.color;
        var c = context.Final(this, tint);
        if (c.a <= 0f || rect.width <= 0f || rect.height <= 0f)
        {
            return;
        }

        var b = context.Backend;
        var filled = type == ImageType.Filled;
        if (filled && fill <= 0f)
        {
            return;
        }

        if (filled && fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawPie(b, rect, c);
            return;
        }

        var dest = rect;
        var picture = sprite is { hasPicture: true } ? sprite : null;
        if (picture is null && cornerRadius > 0f && !filled && context.Frames?.For(this) is { } frame)
        {
            // Rounded colour boxes take the game's frames: one look for every button, panel and popup.
            var handle = frame.Handle(b);
            if (handle.IsValid)
            {
                DrawSliced(b, handle, frame, dest, c, cornerRadius * context.Scale / context.Frames.Radius);
                return;
            }
        }

        var src = picture?.rect ?? default;
        if (filled && fill < 1f)
        {
            (dest, src) = Crop(rect, src);
        }

        if (picture is not null)
        {
            var handle = picture.Handle(b);
            if (!handle.IsValid)
            {
                return;
            }

            if (picture.isSliced && !filled)
            {
                DrawSliced(b, handle, picture, dest, c, context.Scale);
            }
            else
            {
                b.DrawTexture(handle, dest, src, c, context.Rotation);
            }
        }
        else if (cornerRadius > 0f)
        {
            b.FillRoundedRect(dest, MathF.Min(cornerRadius * context.Scale, MathF.Min(dest.width, dest.height) * 0.5f), c);
        }
        else
        {
            b.FillRect(dest, c);
        }
    }

    /// <summary>A nine-slice frame: corners keep their size (times scale), edges and middle stretch.</summary>
    private static void DrawSliced(IRenderBackend b, TextureHandle texture, Sprite frame, Rect dest, Color c, float scale)
    {
        var s = frame.rect;
        var (l, t, r, bo) = (frame.border.X, frame.border.Y, frame.border.Z, frame.border.W);
        // Corners never take more than half the box, so small buttons keep round ends.
        var k = MathF.Min(scale, MathF.Min(dest.width / MathF.Max(1f, l + r), dest.height / MathF.Max(1f, t + bo)));
        float[] sx = [s.x, s.x + l, s.xMax - r, s.xMax];
        float[] sy = [s.y, s.y + t, s.yMax - bo, s.yMax];
        float[] dx = [dest.x, dest.x + (l * k), dest.xMax - (r * k), dest.xMax];
        float[] dy = [dest.y, dest.y + (t * k), dest.yMax - (bo * k), dest.yMax];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (dx[i + 1] - dx[i] <= 0f || dy[j + 1] - dy[j] <= 0f || sx[i + 1] - sx[i] <= 0f || sy[j + 1] - sy[j] <= 0f)
                {
                    continue;
                }

                b.DrawTexture(texture, new Rect(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]), new Rect(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), c);
            }
        }
    }

    private (Rect Dest, Rect Src) Crop(Rect r, Rect s)
    {
        var f = fill;
        if (fillMethod == FillMethod.Horizontal)
        {
            return fillOrigin == 0
                ? (new Rect(r.x, r.y, r.width * f, r.height), new Rect(s.x, s.y, s.width * f, s.height))
                : (new Rect(r.xMax - (r.width * f), r.y, r.width * f, r.height), new Rect(s.xMax - (s.width * f), s.y, s.width * f, s.height));
        }

        // Design space runs down, so the bottom edge is the larger y.
        return fillOrigin == 0
            ? (new Rect(r.x, r.yMax - (r.height * f), r.width, r.height * f), new Rect(s.x, s.yMax - (s.height * f), s.width, s.height * f))
            : (new Rect(r.x, r.y, r.width, r.height * f), new Rect(s.x, s.y, s.width, s.height * f));
    }

    private void DrawPie(IRenderBackend b, Rect r, Color c)
    {
        var center = r.center;
        var start = fillOrigin switch { 1 => 90f, 2 => 180f, 3 => 270f, _ => 0f };
        var sweep = 360f * fill * (fillClockwise ? 1f : -1f);
        var steps = Math.Max(1, (int)MathF.Ceiling(PieSegments * fill));
        var prev = Edge(r, center, start);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(r, center, start + (sweep * i / steps));
            b.FillTriangle(center, prev, next, c);
            prev = next;
        }
    }

    /// <summary>The point of the box's edge in a direction measured clockwise from straight up.</summary>
    private static Vector2 Edge(Rect r, Vector2 center, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var hx = r.width * 0.5f;
        var hy = r.height * 0.5f;
        var tx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.MaxValue;
        return center + (dir * MathF.Min(tx, ty));
    }
}

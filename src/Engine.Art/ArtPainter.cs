using System.Globalization;
using SkiaSharp;
using Svg.Skia;

namespace Engine.Art;

/// <summary>
/// Draws one entry of the art list into a bitmap: its badge, its picture (an icon of a set or our own SVG,
/// a one-colour icon tinted and outlined), and its label, in the one look the art direction page describes.
/// </summary>
public sealed class ArtPainter : IDisposable
{
    /// <summary>Raised when the painting changes, so pictures cached by an older painter are made again.</summary>
    public const int Version = 1;

    // The outline every one-colour picture and badge wears, as a share of the picture's size.
    private const float OutlineShare = 0.045f;
    private static readonly SKColor Outline = new(0x2B, 0x1D, 0x3A);

    private readonly Func<string, IconSet?> sets;
    private readonly string framesFolder;
    private readonly SKTypeface? labelFace;

    /// <param name="sets">The icon set of a source name, or null when there is none.</param>
    /// <param name="framesFolder">The folder of our own SVG files.</param>
    /// <param name="labelFont">TrueType bytes of the face labels are written in; none draws no labels.</param>
    public ArtPainter(Func<string, IconSet?> sets, string framesFolder, byte[]? labelFont)
    {
        this.sets = sets;
        this.framesFolder = framesFolder;
        if (labelFont is not null)
        {
            using var data = SKData.CreateCopy(labelFont);
            labelFace = SKTypeface.FromData(data);
        }
    }

    /// <summary>Paints the entry at (x, y) of the canvas; throws with the sprite's name when its picture cannot be found.</summary>
    public void Paint(SKCanvas canvas, ArtEntry entry, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(entry);
        canvas.Save();
        canvas.Translate(x, y);
        canvas.ClipRect(new SKRect(0, 0, entry.Width, entry.Height));
        var box = new SKRect(0, 0, entry.Width, entry.Height);
        var size = Math.Min(entry.Width, entry.Height);
        var content = box;
        if (entry.Badge is { } badge)
        {
            content = PaintBadge(canvas, box, badge, entry.Name);
        }

        if (entry.Icon.Length > 0)
        {
            using var doc = Load(entry);
            var picture = doc.Picture!;
            var silhouette = !entry.IsOwn && entry.Tint is not null;
            var inset = entry.IsOwn ? 0f : size * (entry.Badge is null ? 0.04f : 0.01f);
            var area = SKRect.Inflate(content, -inset, -inset);
            if (silhouette)
            {
                // A one-colour picture gets a dark outline and a drop shadow, so it reads beside the colourful ones.
                var weight = Math.Max(1.5f, size * OutlineShare);
                area = SKRect.Inflate(area, -weight, -weight);
                using var outline = new SKPaint { ImageFilter = SKImageFilter.CreateDilate(weight, weight), ColorFilter = SKColorFilter.CreateBlendMode(Outline, SKBlendMode.SrcIn) };
                DrawPicture(canvas, picture, area, entry.IsOwn, outline, dy: size * 0.03f);
                DrawPicture(canvas, picture, area, entry.IsOwn, outline, dy: 0f);
            }

            DrawPicture(canvas, picture, area, entry.IsOwn, paint: null, dy: 0f);
        }

        if (entry.Label is { } label && labelFace is not null)
        {
            PaintLabel(canvas, box, label, size);
        }

        canvas.Restore();
    }

    public void Dispose() => labelFace?.Dispose();

    private SKSvg Load(ArtEntry entry)
    {
        string? svg;
        if (entry.IsOwn)
        {
            var path = Path.Combine(framesFolder, entry.Icon);
            svg = File.Exists(path) ? File.ReadAllText(path) : null;
        }
        else
        {
            svg = sets(entry.Source)?.Svg(entry.Icon, entry.Tint);
        }

        if (svg is null)
        {
            throw new InvalidDataException($"art: sprite {entry.Name}: {entry.Source} has no picture \"{entry.Icon}\"");
        }

        var doc = SKSvg.CreateFromSvg(svg);
        if (doc.Picture is null)
        {
            doc.Dispose();
            throw new InvalidDataException($"art: sprite {entry.Name}: \"{entry.Icon}\" is no SVG picture");
        }

        return doc;
    }

    // Own frames fill their box exactly (they are drawn at their size); icons keep their proportions, centred.
    private static void DrawPicture(SKCanvas canvas, SKPicture picture, SKRect area, bool stretch, SKPaint? paint, float dy)
    {
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0)
        {
            return;
        }

        var sx = area.Width / cull.Width;
        var sy = area.Height / cull.Height;
        if (!stretch)
        {
            sx = sy = Math.Min(sx, sy);
        }

        var matrix = SKMatrix.CreateTranslation(-cull.Left, -cull.Top)
            .PostConcat(SKMatrix.CreateScale(sx, sy))
            .PostConcat(SKMatrix.CreateTranslation(area.MidX - (cull.Width * sx / 2f), area.MidY - (cull.Height * sy / 2f) + dy));
        canvas.DrawPicture(picture, in matrix, paint);
    }

    // Badges: a shape in the badge's colour, lighter at the top, with the outline and a gloss; returns the content area.
    private static SKRect PaintBadge(SKCanvas canvas, SKRect box, string badge, string name)
    {
        var parts = badge.Split(':');
        var shape = parts[0];
        var color = parts.Length > 1 && SKColor.TryParse(parts[1], out var c) ? c
            : throw new InvalidDataException($"art: sprite {name}: badge \"{badge}\" needs shape:#rrggbb");
        var size = Math.Min(box.Width, box.Height);
        var weight = Math.Max(1.5f, size * OutlineShare);
        var r = SKRect.Inflate(box, -weight, -weight);
        using var builder = new SKPathBuilder();
        switch (shape)
        {
            case "circle":
                builder.AddOval(r);
                break;
            case "round":
                builder.AddRoundRect(r, size * 0.22f, size * 0.22f);
                break;
            case "shield":
                builder.MoveTo(r.Left, r.Top + (r.Height * 0.08f));
                builder.LineTo(r.MidX, r.Top);
                builder.LineTo(r.Right, r.Top + (r.Height * 0.08f));
                builder.LineTo(r.Right, r.Top + (r.Height * 0.5f));
                builder.QuadTo(r.Right, r.Top + (r.Height * 0.85f), r.MidX, r.Bottom);
                builder.QuadTo(r.Left, r.Top + (r.Height * 0.85f), r.Left, r.Top + (r.Height * 0.5f));
                builder.Close();
                break;
            case "hex":
                for (var i = 0; i < 6; i++)
                {
                    var a = (MathF.PI / 3f * i) - (MathF.PI / 2f);
                    var p = new SKPoint(r.MidX + (r.Width / 2f * MathF.Cos(a)), r.MidY + (r.Height / 2f * MathF.Sin(a)));
                    if (i == 0)
                    {
                        builder.MoveTo(p);
                    }
                    else
                    {
                        builder.LineTo(p);
                    }
                }

                builder.Close();
                break;
            default:
                throw new InvalidDataException($"art: sprite {name}: badge shape \"{shape}\" is not circle, round, shield or hex");
        }

        using var path = builder.Detach();

        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [Mix(color, SKColors.White, 0.3f), Mix(color, SKColors.Black, 0.18f)], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, fill);
        using var gloss = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(46) };
        canvas.Save();
        canvas.ClipPath(path, antialias: true);
        canvas.DrawOval(new SKRect(r.Left - (r.Width * 0.1f), r.Top - (r.Height * 0.45f), r.Right + (r.Width * 0.1f), r.MidY), gloss);
        canvas.Restore();
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = weight, Color = Outline };
        canvas.DrawPath(path, stroke);
        var inset = size * 0.11f;
        return SKRect.Inflate(r, -inset, -inset);
    }

    // A label (a level, a day) in the bottom right, white with the outline, as big as a third of the picture.
    private void PaintLabel(SKCanvas canvas, SKRect box, string label, int size)
    {
        using var font = new SKFont(labelFace, size * 0.36f);
        var width = font.MeasureText(label);
        var x = box.Right - width - (size * 0.08f);
        var y = box.Bottom - (size * 0.08f);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.07f, Color = Outline, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawText(label, x, y, SKTextAlign.Left, font, stroke);
        canvas.DrawText(label, x, y, SKTextAlign.Left, font, fill);
    }

    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        a.Alpha);

    /// <summary>The colour of a "#rrggbb" text, for callers that check a list before painting it.</summary>
    public static bool IsColor(string text) => SKColor.TryParse(text, out _) && text.StartsWith('#') && int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);
}

namespace Engine.Art;

/// <summary>
/// One picture of the art list: the sprite name, where its picture comes from (an icon set and an icon, or one
/// of our own SVG files), its size in texels, and how it is dressed (a tint for one-colour icons, a badge
/// behind, a label in front, a nine-slice border for frames).
/// </summary>
public sealed record ArtEntry(string Name, string Source, string Icon, int Width, int Height, string? Tint, string? Badge, string? Label, int Slice)
{
    /// <summary>The source of our own SVG files (the icon names a file of the frames folder).</summary>
    public const string OwnSource = "own";

    /// <summary>True when the picture is one of our own SVG files.</summary>
    public bool IsOwn => Source == OwnSource;
}

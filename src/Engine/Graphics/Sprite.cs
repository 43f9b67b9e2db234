namespace Engine.Graphics;

/// <summary>A picture by name: a region of a texture, or, until there is art, just a colour.</summary>
public sealed class Sprite
{
    /// <summary>A sprite of a colour only.</summary>
    public Sprite(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    /// <summary>A sprite showing a region of a texture (zero size = the whole texture).</summary>
    public Sprite(string name, TextureHandle texture, Rect rect = default)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect.width <= 0f || rect.height <= 0f ? new Rect(0, 0, texture.Width, texture.Height) : rect;
        color = Color.white;
    }

    /// <summary>The sprite's name.</summary>
    public string name { get; }

    /// <summary>The texture, or none for a colour sprite.</summary>
    public TextureHandle texture { get; }

    /// <summary>The region of the texture in texels.</summary>
    public Rect rect { get; }

    /// <summary>The colour the sprite stands for (multiplied with the image colour).</summary>
    public Color color { get; }

    public override string ToString() => name;
}

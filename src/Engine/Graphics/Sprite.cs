using System.Numerics;

namespace Engine.Graphics;

/// <summary>A picture by name: a region of a texture or of an atlas page, or just a colour.</summary>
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

    /// <summary>
    /// A sprite showing a region of an atlas page, uploaded when first drawn; a border (left, top, right,
    /// bottom in texels) makes it a nine-slice frame whose corners keep their size when it is stretched.
    /// </summary>
    public Sprite(string name, Texture2D page, Rect rect, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(page);
        this.name = name;
        this.page = page;
        this.rect = rect;
        this.border = border;
        color = Color.white;
    }

    /// <summary>The sprite's name.</summary>
    public string name { get; }

    /// <summary>The texture, or none for a colour or an atlas-page sprite.</summary>
    public TextureHandle texture { get; }

    /// <summary>The atlas page the sprite sits on, or none.</summary>
    public Texture2D? page { get; }

    /// <summary>The region of the texture in texels.</summary>
    public Rect rect { get; }

    /// <summary>The nine-slice border in texels (left, top, right, bottom); zero for a plain picture.</summary>
    public Vector4 border { get; }

    /// <summary>True when the sprite is a nine-slice frame.</summary>
    public bool isSliced => border != Vector4.Zero;

    /// <summary>True when the sprite has a picture (a texture or an atlas page), not just a colour.</summary>
    public bool hasPicture => page is not null || texture.IsValid;

    /// <summary>The colour the sprite stands for (multiplied with the image colour).</summary>
    public Color color { get; }

    /// <summary>The texture to draw with on that backend (the page is uploaded on first use).</summary>
    public TextureHandle Handle(IRenderBackend backend) => page is null ? texture : page.GetHandle(backend);

    public override string ToString() => name;
}

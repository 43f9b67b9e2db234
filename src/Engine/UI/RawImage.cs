using Engine.Graphics;

namespace Engine.UI;

/// <summary>A texture in a box, with the part of it shown given as a normalised rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture; none draws nothing.</summary>
    public TextureHandle texture;

    /// <summary>An engine texture (made in code, from a file or from picture bytes), uploaded when first drawn; when set it is drawn instead of <see cref="texture"/>.</summary>
    public Texture2D? source;

    /// <summary>The part of the texture shown, normalised (0..1), origin top left.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    protected internal override void Draw(UIDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var texture = source is null ? this.texture : source.GetHandle(context.Backend);
        if (!texture.IsValid)
        {
            return;
        }

        var c = context.Final(this, color);
        if (c.a <= 0f)
        {
            return;
        }

        var src = new Rect(uvRect.x * texture.Width, uvRect.y * texture.Height, uvRect.width * texture.Width, uvRect.height * texture.Height);
        context.Backend.DrawTexture(texture, context.Rect, src, c, context.Rotation);
    }
}

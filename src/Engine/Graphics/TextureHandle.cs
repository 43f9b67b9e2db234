namespace Engine.Graphics;

/// <summary>A texture owned by the drawing backend; id 0 means none.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    /// <summary>No texture.</summary>
    public static TextureHandle None => default;

    /// <summary>True when it names a texture.</summary>
    public bool IsValid => Id != 0;
}

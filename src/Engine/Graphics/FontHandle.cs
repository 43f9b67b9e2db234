namespace Engine.Graphics;

/// <summary>A font owned by the drawing backend; id 0 is the backend's default font.</summary>
public readonly record struct FontHandle(int Id)
{
    /// <summary>The backend's default font (the first TTF found, else the built-in one).</summary>
    public static FontHandle Default => default;
}

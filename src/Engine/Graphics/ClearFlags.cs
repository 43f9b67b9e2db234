namespace Engine.Graphics;

/// <summary>What a camera clears before it draws.</summary>
public enum ClearFlags
{
    /// <summary>Colour and depth: the camera's background colour fills its viewport.</summary>
    SolidColor = 0,

    /// <summary>Only the depth buffer: draws over what earlier cameras drew.</summary>
    Depth = 1,

    /// <summary>Nothing.</summary>
    Nothing = 2,

    /// <summary>Treated as SolidColor here (there is no skybox).</summary>
    Skybox = 3,
}

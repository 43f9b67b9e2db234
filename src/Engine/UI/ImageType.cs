namespace Engine.UI;

/// <summary>How an image covers its box.</summary>
public enum ImageType
{
    /// <summary>The whole picture stretched over the box.</summary>
    Simple,

    /// <summary>Only the part given by the fill amount (bars, cool-down dials).</summary>
    Filled,
}

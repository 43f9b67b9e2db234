namespace Engine.Tweens;

/// <summary>A component whose alpha the tweening library's fades drive (UI graphics, renderers).</summary>
public interface IFadable
{
    /// <summary>Opacity, 0 to 1.</summary>
    float alpha { get; set; }
}

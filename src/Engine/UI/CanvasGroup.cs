namespace Engine.UI;

/// <summary>Alpha, touch blocking and interactivity for a whole UI subtree.</summary>
public sealed class CanvasGroup : Behaviour, Tweens.IFadable
{
    private float alphaValue = 1f;

    /// <summary>Multiplies the alpha of everything below, 0 to 1.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, nothing below takes touches (they pass to what lies under).</summary>
    public bool blocksRaycasts = true;

    /// <summary>When false, the buttons and toggles below are not interactable.</summary>
    public bool interactable = true;

    /// <summary>Start a fresh group here rather than combining with the groups above.</summary>
    public bool ignoreParentGroups;
}

using Engine;
using Engine.Tweens;

namespace Game;

/// <summary>One reward marker of the overall gauge: plain, claimable (pulsing) or received.</summary>
public sealed class DailyMissionMarkerView
{
    public GameObject? plain;
    public GameObject? current;
    public TweenScale? currentScale;
    public GameObject? received;
}

using Engine.Tweens;

namespace Engine.UI;

/// <summary>
/// Whether what the UI draws has come to rest: two frames in a row draw the same boxes at the same alpha, and no
/// tween that ends (a pop-in, slide or fade, waiting for its delay or under way) still moves a drawn graphic or one
/// of its parents. Loops (a pulse, a looping hint) never end, so they do not count.
/// </summary>
public static class DrawnRest
{
    /// <summary>Both lists draw the same graphics in the same boxes at the same alpha.</summary>
    public static bool SameDrawing(IReadOnlyList<DrawnGraphic> a, IReadOnlyList<DrawnGraphic> b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i].Graphic, b[i].Graphic) || a[i].Rect != b[i].Rect || MathF.Abs(a[i].Alpha - b[i].Alpha) > 0.001f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A drawn graphic, or one of its parents, has a tween that ends still to run: it is still appearing.</summary>
    public static bool Appearing(EngineHost host, IReadOnlyList<DrawnGraphic> drawn)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(drawn);
        var tweens = host.GetSystem<TweenSystem>();
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var d in drawn)
        {
            for (var t = d.Graphic.transform; t is not null && seen.Add(t.gameObject); t = t.parent)
            {
                if (tweens?.EndingOn(t.gameObject) == true || Array.Exists(t.gameObject.GetComponents<UITweener>(), static u => u.isActiveAndEnabled && u.style == UITweener.Style.Once))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The frame drawn as <paramref name="now"/> is at rest after the one drawn as <paramref name="last"/>.</summary>
    public static bool AtRest(EngineHost host, IReadOnlyList<DrawnGraphic> last, IReadOnlyList<DrawnGraphic> now) =>
        SameDrawing(last, now) && !Appearing(host, now);
}

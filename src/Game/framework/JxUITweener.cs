using Engine;
using Engine.Tweens;

namespace Game;

/// <summary>Plays and stops the UI tweeners of an object (and, when asked, of its whole subtree, parent first).</summary>
public static class JxUITweener
{
    /// <summary>Resets every tweener to its start and enables it.</summary>
    public static void Play(GameObject? target, bool includechildren) => Walk<UITweener>(target, includechildren, static t =>
    {
        t.ResetToBeginning();
        t.enabled = true;
    });

    /// <summary>Resets every tweener to its start and disables it.</summary>
    public static void Stop(GameObject? target, bool includechildren) => Walk<UITweener>(target, includechildren, static t =>
    {
        t.ResetToBeginning();
        t.enabled = false;
    });

    /// <summary>Adds a finish callback to the first tweener found (own first, then the children depth first).</summary>
    public static bool AddListener(GameObject? target, Action callback, bool includechildren)
    {
        if (!target)
        {
            return false;
        }

        var own = target!.GetComponent<UITweener>();
        if (own is not null)
        {
            own.AddOnFinished(callback);
            return true;
        }

        if (!includechildren)
        {
            return false;
        }

        for (var i = 0; i < target.transform.childCount; i++)
        {
            if (AddListener(target.transform.GetChild(i).gameObject, callback, true))
            {
                return true;
            }
        }

        return false;
    }

    internal static void Walk<T>(GameObject? target, bool includechildren, Action<T> act)
        where T : class
    {
        if (!target)
        {
            return;
        }

        foreach (var c in target!.GetComponents<T>())
        {
            act(c);
        }

        if (!includechildren)
        {
            return;
        }

        for (var i = 0; i < target.transform.childCount; i++)
        {
            Walk(target.transform.GetChild(i).gameObject, true, act);
        }
    }
}

namespace Engine.Tweens;

/// <summary>Advances the tweening library's running tweens once a frame, after the late updates.</summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<RunningTween> running = new(64);
    private readonly Stack<RunningTween> free = new(64);

    /// <summary>Tweens that are running or waiting for their delay.</summary>
    public int Count => running.Count;

    /// <summary>The host's tween system, added on first use.</summary>
    public static TweenSystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<TweenSystem>() ?? host.AddSystem(new TweenSystem());
    }

    /// <inheritdoc/>
    public void OnLateFrame(EngineHost host)
    {
        var t = host.TimeState;
        Advance(t.DeltaTime, t.UnscaledDeltaTime);
    }

    /// <summary>Advances every tween by the given game and real seconds.</summary>
    public void Advance(float gameDelta, float realDelta)
    {
        // Callbacks may start or stop tweens: new ones join at the end and run from the next frame.
        var count = running.Count;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var tw = running[i];
            if (tw.Done)
            {
                continue;
            }

            if (!tw.Target)
            {
                tw.Done = true;
                continue;
            }

            // A tween lives with its object: while the object is inactive (a pooled widget put away) it holds,
            // so its end callback never runs on an object that is no longer in play.
            if (!tw.Target.activeInHierarchy)
            {
                continue;
            }

            tw.Step(tw.RealTime ? realDelta : gameDelta);
        }

        Compact();
    }

    /// <summary>Number of tweens on one object.</summary>
    public int CountOn(GameObject go)
    {
        var n = 0;
        foreach (var tw in running)
        {
            if (!tw.Done && ReferenceEquals(tw.Target, go))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Whether a tween that ends (not a loop) runs on the object or waits for its delay there.</summary>
    public bool EndingOn(GameObject go)
    {
        foreach (var tw in running)
        {
            if (!tw.Done && tw.Loop == LoopType.None && ReferenceEquals(tw.Target, go))
            {
                return true;
            }
        }

        return false;
    }

    internal RunningTween Rent()
    {
        var tw = free.Count > 0 ? free.Pop() : new RunningTween();
        tw.Clear();
        return tw;
    }

    internal void Add(RunningTween tween)
    {
        // A new tween of a kind replaces the one of the same kind already moving the object.
        foreach (var other in running)
        {
            if (!other.Done && ReferenceEquals(other.Target, tween.Target) && other.Family == tween.Family)
            {
                // A shake cut short puts the object back first, so the new one does not shake around an offset.
                other.RestoreShake();
                other.Done = true;
            }
        }

        running.Add(tween);
    }

    internal void Stop(GameObject go)
    {
        foreach (var tw in running)
        {
            if (ReferenceEquals(tw.Target, go))
            {
                tw.Done = true;
            }
        }
    }

    internal void StopAll()
    {
        foreach (var tw in running)
        {
            tw.Done = true;
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < running.Count; r++)
        {
            var tw = running[r];
            if (tw.Done)
            {
                tw.Clear();
                free.Push(tw);
            }
            else
            {
                running[w++] = tw;
            }
        }

        running.RemoveRange(w, running.Count - w);
    }
}

/*
 * Animates one object's position, scale, rotation, alpha or shake, one Step call at a time. Init,
 * the properties and, for a path, SetPath configure it before the first Step. Step then waits out
 * the delay, lets Begin read the object's current state and settle the end points, and has Apply
 * write the eased values until EndPass finishes, restarts or reverses the pass. Begin rewrites
 * From and To, so their meaning depends on whether the tween has started. Clear has to run before
 * an instance is used again, since Init sets only the target, kind and seed.
 */
using System.Numerics;

namespace Engine.Tweens;

/// <summary>One running tween of the tweening library; pooled by the tween system.</summary>
internal sealed class RunningTween
{
    internal enum Kind
    {
        MoveTo,
        MoveBy,
        MovePath,
        ScaleTo,
        RotateTo,
        RotateBy,
        Fade,
        ShakeRotation,
        ShakePosition,
    }

    private readonly List<IFadable> fadables = new(4);
    /// <summary>
    /// Starting alphas, matched to fadables by index, so both lists must be filled and cleared
    /// together.
    /// </summary>
    private readonly List<float> fadeFrom = new(4);
    private Vector3[] path = [];
    /// <summary>
    /// Number of valid points in path; the array may be longer, with stale points behind them.
    /// </summary>
    private int pathLength;
    private uint seed;

    public GameObject Target { get; private set; } = null!;

    public Kind What { get; private set; }

    /// <summary>
    /// Kinds that write the same property share a number, so a MoveBy and a MovePath compare equal
    /// here; the two shakes stay apart from each other and from plain moves and rotations.
    /// </summary>
    public int Family => What switch
    {
        Kind.MoveTo or Kind.MoveBy or Kind.MovePath => 0,
        Kind.ScaleTo => 1,
        Kind.RotateTo or Kind.RotateBy => 2,
        Kind.Fade => 3,
        Kind.ShakeRotation => 4,
        _ => 5,
    };

    /// <summary>
    /// Step does not test this, so a finished tween that is stepped again would repeat its end,
    /// callback included.
    /// </summary>
    public bool Done { get; set; }

    /// <summary>
    /// Only stored here: Step uses whatever dt it is given, so the caller has to pick the clock.
    /// </summary>
    public bool RealTime { get; set; }

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    public EaseType Ease { get; set; } = EaseType.EaseOutExpo;

    public LoopType Loop { get; set; }

    public bool IsLocal { get; set; }

    public string? OnComplete { get; set; }

    public GameObject? OnCompleteTarget { get; set; }

    public object? OnCompleteParams { get; set; }

    public Vector3 From { get; set; }

    /// <summary>
    /// Until Begin runs this is the requested target, or the amount for MoveBy and RotateBy;
    /// afterwards it is the resolved end point. For shakes it stays the strength per axis.
    /// </summary>
    public Vector3 To { get; set; }

    /// <summary>Which axes a move or scale touches (x, y, z given alone leave the others as they are).</summary>
    public (bool X, bool Y, bool Z) Axes { get; set; } = (true, true, true);

    public float AlphaTo { get; set; }

    /// <summary>
    /// Turns the given value into the start and the current one into the end, for ScaleTo as well
    /// as Fade.
    /// </summary>
    public bool AlphaIsFrom { get; set; }

    /// <summary>
    /// Time within the current pass, without the delay.
    /// </summary>
    private float elapsed;
    private float waited;
    private bool started;
    private bool forward = true;

    public void Clear()
    {
        Target = null!;
        Done = false;
        RealTime = false;
        Duration = 1f;
        Delay = 0f;
        Ease = EaseType.EaseOutExpo;
        Loop = LoopType.None;
        IsLocal = false;
        OnComplete = null;
        OnCompleteTarget = null;
        OnCompleteParams = null;
        From = To = Vector3.Zero;
        Axes = (true, true, true);
        AlphaTo = 0f;
        AlphaIsFrom = false;
        fadables.Clear();
        fadeFrom.Clear();
        pathLength = 0;
        elapsed = waited = 0f;
        started = false;
        forward = true;
    }

    public void Init(GameObject target, Kind kind)
    {
        Target = target;
        What = kind;
        // The lowest bit is forced on because the xorshift in NextSigned would stay at zero
        // forever from a zero seed.
        seed = (uint)(target.GetHashCode() * 2654435761u) | 1u;
    }

    public void SetPath(IReadOnlyList<Vector3> points)
    {
        // One slot more than the points given is reserved, so that Begin can insert the start
        // position in front without growing the array.
        if (path.Length < points.Count + 1)
        {
            path = new Vector3[points.Count + 1];
        }

        pathLength = 0;
        foreach (var p in points)
        {
            path[pathLength++] = p;
        }
    }

    public void Step(float dt)
    {
        if (!started)
        {
            waited += dt;
            if (waited < Delay)
            {
                return;
            }

            // The part of the step beyond the delay counts toward the tween: with a delay of 0.5
            // and 0.6 waited, it starts 0.1 in.
            dt = waited - Delay;
            Begin();
            started = true;
        }

        elapsed += dt;
        // A duration of zero or less ends the pass at once, which also keeps the division below
        // from dividing by zero.
        if (Duration <= 0f || elapsed >= Duration)
        {
            Apply(forward ? 1f : 0f, true);
            EndPass();
            return;
        }

        var p = elapsed / Duration;
        Apply(forward ? p : 1f - p, false);
    }

    /// <summary>Puts a started shake back at its rest pose (nothing for other kinds).</summary>
    public void RestoreShake()
    {
        if (started && What is Kind.ShakeRotation or Kind.ShakePosition)
        {
            Apply(1f, true);
        }
    }

    private void EndPass()
    {
        switch (Loop)
        {
            case LoopType.None:
                Done = true;
                break;
            case LoopType.Loop:
                // Time past the end is dropped: at a duration of 1, reaching 1.2 starts the next
                // pass at 0, not 0.2.
                elapsed = 0f;
                break;
            case LoopType.PingPong:
                elapsed = 0f;
                forward = !forward;
                break;
        }

        // Runs last, after the state for the next pass is set, and at the end of each pass, so a
        // looping tween calls it repeatedly.
        if (!string.IsNullOrEmpty(OnComplete))
        {
            MethodByName.Send(OnCompleteTarget ?? Target, OnComplete, OnCompleteParams);
        }
    }

    private Vector3 Position
    {
        get => IsLocal ? Target.transform.localPosition : Target.transform.position;
        set
        {
            if (IsLocal)
            {
                Target.transform.localPosition = value;
            }
            else
            {
                Target.transform.position = value;
            }
        }
    }

    /// <summary>
    /// Must run just once per use, because it replaces To with a value computed from it. Running
    /// after the delay, it picks up changes made to the object while waiting.
    /// </summary>
    private void Begin()
    {
        var tr = Target.transform;
        switch (What)
        {
            case Kind.MoveTo:
                From = Position;
                To = Masked(From, To);
                break;
            case Kind.MoveBy:
                // The amount is along the object's own axes, as a translation of itself.
                From = tr.localPosition;
                To = From + Vector3.Transform(To, tr.localRotation);
                IsLocal = true;
                break;
            case Kind.MovePath:
                var start = Position;
                // The curve has to start where the object is; a path that already begins there
                // gets no duplicate first point. An empty path becomes the start position alone.
                if (pathLength == 0 || path[0] != start)
                {
                    Array.Copy(path, 0, path, 1, pathLength);
                    path[0] = start;
                    pathLength++;
                }

                break;
            case Kind.ScaleTo:
                if (AlphaIsFrom)
                {
                    // Scale from: the given scale is the start and the current one the end.
                    var now = tr.localScale;
                    From = Masked(now, To);
                    To = now;
                    tr.localScale = From;
                }
                else
                {
                    From = tr.localScale;
                    To = Masked(From, To);
                }

                break;
            case Kind.RotateTo:
                From = tr.localEulerAngles;
                // The end may lie outside 0 to 360 so that Lerp takes the short way: from 350 to
                // 10 the delta is 20 and To becomes 370.
                To = From + ShortestDelta(From, To);
                break;
            case Kind.RotateBy:
                From = tr.localEulerAngles;
                To = From + To;
                break;
            case Kind.Fade:
                CollectFadables(Target);
                foreach (var f in fadables)
                {
                    fadeFrom.Add(f.alpha);
                }

                if (AlphaIsFrom)
                {
                    foreach (var f in fadables)
                    {
                        f.alpha = AlphaTo;
                    }
                }

                break;
            case Kind.ShakeRotation:
                From = tr.localEulerAngles;
                break;
            case Kind.ShakePosition:
                From = tr.localPosition;
                break;
        }
    }

    private void Apply(float p, bool final)
    {
        var e = Easing.Evaluate(Ease, p);
        var tr = Target.transform;
        switch (What)
        {
            case Kind.MoveTo:
                Position = Lerp(From, To, e);
                break;
            case Kind.MoveBy:
                tr.localPosition = Lerp(From, To, e);
                break;
            case Kind.MovePath:
                Position = PathPoint(e);
                break;
            case Kind.ScaleTo:
                tr.localScale = Lerp(From, To, e);
                break;
            case Kind.RotateTo:
            case Kind.RotateBy:
                tr.localEulerAngles = Lerp(From, To, e);
                break;
            case Kind.Fade:
                for (var i = 0; i < fadables.Count; i++)
                {
                    var (a, b) = AlphaIsFrom ? (AlphaTo, fadeFrom[i]) : (fadeFrom[i], AlphaTo);
                    fadables[i].alpha = (a * (1f - e)) + (b * e);
                }

                break;
            case Kind.ShakeRotation:
                // The last write of a pass is the exact rest pose, so no random offset remains.
                // Shakes use the raw p, not the eased value.
                tr.localEulerAngles = final ? From : From + Shake(p);
                break;
            case Kind.ShakePosition:
                tr.localPosition = final ? From : From + Shake(p);
                break;
        }
    }

    private Vector3 Shake(float p)
    {
        // Full strength at the start, fading out to nothing; the seed keeps a run repeatable.
        var k = 1f - p;
        return new Vector3(NextSigned() * To.X, NextSigned() * To.Y, NextSigned() * To.Z) * k;
    }

    private float NextSigned()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        // Maps the low 24 bits, which a float holds exactly, from 0..0xFFFFFF to -1..1.
        return ((seed & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;
    }

    private Vector3 PathPoint(float t)
    {
        // A lone point has no segment, and path[i + 1] below would read past the valid points.
        if (pathLength == 1)
        {
            return path[0];
        }

        if (t >= 1f)
        {
            return path[pathLength - 1];
        }

        // Catmull-Rom through the points, the end points doubled so the curve starts and ends on them.
        var segments = pathLength - 1;
        var u = Math.Max(0f, t) * segments;
        // Each segment gets an equal share of t whatever its length: with 4 points, t = 0.5 gives
        // u = 1.5, halfway from path[1] to path[2]. The cap covers rounding that lifts u to the
        // segment count.
        var i = Math.Min((int)u, segments - 1);
        var f = u - i;
        var p0 = path[Math.Max(i - 1, 0)];
        var p1 = path[i];
        var p2 = path[i + 1];
        var p3 = path[Math.Min(i + 2, pathLength - 1)];
        return 0.5f * ((2f * p1) + ((p2 - p0) * f) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * f * f) + (((3f * p1) - p0 - (3f * p2) + p3) * f * f * f));
    }

    /// <summary>
    /// Axes not given take the current value as their end, so they hold still, yet they are still
    /// written on each step.
    /// </summary>
    private Vector3 Masked(Vector3 current, Vector3 target) =>
        new(Axes.X ? target.X : current.X, Axes.Y ? target.Y : current.Y, Axes.Z ? target.Z : current.Z);

    private static Vector3 ShortestDelta(Vector3 from, Vector3 to) =>
        new(DeltaAngle(from.X, to.X), DeltaAngle(from.Y, to.Y), DeltaAngle(from.Z, to.Z));

    private static float DeltaAngle(float a, float b)
    {
        // The remainder keeps the sign of b - a and lies between -360 and 360, so a single
        // correction by 360 brings it within -180..180.
        var d = (b - a) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }

    /// <summary>
    /// Returns b itself from t = 1 on, so the end is hit without rounding error; t below 0
    /// continues past a.
    /// </summary>
    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t >= 1f ? b : (a * (1f - t)) + (b * t);

    private void CollectFadables(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is IFadable f && c)
            {
                fadables.Add(f);
            }
        }

        for (var i = 0; i < go.transform.childCount; i++)
        {
            // Goes through the whole subtree, adding an object's own components before those of
            // its children.
            CollectFadables(go.transform.GetChild(i).gameObject);
        }
    }
}

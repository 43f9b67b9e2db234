using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// The tweening library: moves, scales, rotations, fades and shakes on objects, each described by a table
/// from argument name to value ("time", "delay", "position", "path", "x", "y", "z", "amount", "scale",
/// "rotation", "alpha", "islocal", "easetype", "looptype", "ignoretimescale", "oncomplete",
/// "oncompletetarget", "oncompleteparams"). Tweens run on game time unless "ignoretimescale" is true and
/// call "oncomplete" by name on the behaviours of "oncompletetarget" (default: the tweened object) at the
/// end of every pass. A new tween of a kind replaces the one of the same kind already on the object.
/// </summary>
public static class Tween
{
    /// <summary>Seconds a tween takes when the table gives no "time".</summary>
    public const float DefaultTime = 1f;

    /// <summary>Builds a table from name, value pairs.</summary>
    public static Hashtable Hash(params object?[] pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        if (pairs.Length % 2 != 0)
        {
            throw new ArgumentException("a tween table needs name, value pairs", nameof(pairs));
        }

        var table = new Hashtable(pairs.Length / 2);
        for (var i = 0; i < pairs.Length; i += 2)
        {
            table.Add(pairs[i] as string ?? throw new ArgumentException($"tween argument name at {i} is not text", nameof(pairs)), pairs[i + 1]);
        }

        return table;
    }

    /// <summary>Moves to "position" (or the given "x", "y", "z"), or along "path" when given.</summary>
    public static void MoveTo(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args["path"] is { } pathValue)
        {
            var tw = Start(target, args, RunningTween.Kind.MovePath);
            tw.SetPath(Points(pathValue));
            Commit(target, tw);
            return;
        }

        var move = Start(target, args, RunningTween.Kind.MoveTo);
        SetVector(move, args, "position", target.transform.position);
        Commit(target, move);
    }

    /// <summary>Moves to a position in a time with the default easing.</summary>
    public static void MoveTo(GameObject target, Vector3 position, float time) =>
        MoveTo(target, Hash("position", position, "time", time));

    /// <summary>Moves by "amount" (or "x", "y", "z") along the object's own axes.</summary>
    public static void MoveBy(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var tw = Start(target, args, RunningTween.Kind.MoveBy);
        tw.To = Amount(args);
        Commit(target, tw);
    }

    /// <summary>Moves by an amount in a time.</summary>
    public static void MoveBy(GameObject target, Vector3 amount, float time) =>
        MoveBy(target, Hash("amount", amount, "time", time));

    /// <summary>Moves along "path" (points or transforms).</summary>
    public static void MoveAlongPath(GameObject target, Hashtable args) => MoveTo(target, args);

    /// <summary>Scales to "scale" (or "x", "y", "z").</summary>
    public static void ScaleTo(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var tw = Start(target, args, RunningTween.Kind.ScaleTo);
        SetVector(tw, args, "scale", target.transform.localScale);
        Commit(target, tw);
    }

    /// <summary>Scales to a scale in a time.</summary>
    public static void ScaleTo(GameObject target, Vector3 scale, float time) =>
        ScaleTo(target, Hash("scale", scale, "time", time));

    /// <summary>Jumps to "scale" and tweens back to the current scale.</summary>
    public static void ScaleFrom(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var tw = Start(target, args, RunningTween.Kind.ScaleTo);
        SetVector(tw, args, "scale", target.transform.localScale);
        tw.AlphaIsFrom = true;
        Commit(target, tw);
    }

    /// <summary>Rotates to the local Euler angles "rotation" (or "x", "y", "z") the short way round.</summary>
    public static void RotateTo(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var tw = Start(target, args, RunningTween.Kind.RotateTo);
        SetVector(tw, args, "rotation", target.transform.localEulerAngles);
        Commit(target, tw);
    }

    /// <summary>Rotates further by "amount" degrees per axis (or "x", "y", "z").</summary>
    public static void RotateAdd(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var tw = Start(target, args, RunningTween.Kind.RotateBy);
        tw.To = Amount(args);
        Commit(target, tw);
    }

    /// <summary>Rotates further by "amount" full turns per axis (0.5 is half a turn).</summary>
    public static void RotateBy(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var tw = Start(target, args, RunningTween.Kind.RotateBy);
        tw.To = Amount(args) * 360f;
        Commit(target, tw);
    }

    /// <summary>Fades the alpha of every graphic of the object and its children to "alpha".</summary>
    public static void FadeTo(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var tw = Start(target, args, RunningTween.Kind.Fade);
        tw.AlphaTo = Float(args["alpha"] ?? args["amount"], 0f);
        Commit(target, tw);
    }

    /// <summary>Sets the graphics to "alpha" and fades them back to the alpha they had.</summary>
    public static void FadeFrom(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var tw = Start(target, args, RunningTween.Kind.Fade);
        tw.AlphaTo = Float(args["alpha"] ?? args["amount"], 0f);
        tw.AlphaIsFrom = true;
        Commit(target, tw);
    }

    /// <summary>Shakes the local rotation by up to "amount" degrees per axis, dying away, then restores it.</summary>
    public static void ShakeRotation(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var tw = Start(target, args, RunningTween.Kind.ShakeRotation);
        tw.To = Amount(args);
        tw.Ease = EaseType.Linear;
        Commit(target, tw);
    }

    /// <summary>Shakes the rotation by an amount for a time.</summary>
    public static void ShakeRotation(GameObject target, Vector3 amount, float time) =>
        ShakeRotation(target, Hash("amount", amount, "time", time));

    /// <summary>Shakes the local position by up to "amount" per axis, dying away, then restores it.</summary>
    public static void ShakePosition(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var tw = Start(target, args, RunningTween.Kind.ShakePosition);
        tw.To = Amount(args);
        tw.Ease = EaseType.Linear;
        Commit(target, tw);
    }

    /// <summary>
    /// One step of a smooth move toward a point, called each frame or physics step by the caller: a
    /// critically damped step from rest whose smoothing time is 0.05 of "time".
    /// </summary>
    public static void MoveUpdate(GameObject target, Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(args);
        var local = Bool(args["islocal"]);
        var current = local ? target.transform.localPosition : target.transform.position;
        var goal = args["position"] switch
        {
            Vector3 v => v,
            Transform t => local ? t.localPosition : t.position,
            _ => current,
        };
        goal = new Vector3(
            args.ContainsKey("x") ? Float(args["x"], current.X) : goal.X,
            args.ContainsKey("y") ? Float(args["y"], current.Y) : goal.Y,
            args.ContainsKey("z") ? Float(args["z"], current.Z) : goal.Z);
        var next = SmoothStep(current, goal, Float(args["time"], DefaultTime), Time.deltaTime);
        if (local)
        {
            target.transform.localPosition = next;
        }
        else
        {
            target.transform.position = next;
        }
    }

    /// <summary>One smooth step of the world position toward a point.</summary>
    public static void MoveUpdate(GameObject target, Vector3 position, float time) =>
        MoveUpdate(target, Hash("position", position, "time", time));

    /// <summary>The smooth step itself: each axis keeps (1 + x) / (1 + x + 0.48 x² + 0.235 x³) of its distance, x = 2 dt / (0.05 time).</summary>
    public static Vector3 SmoothStep(Vector3 current, Vector3 target, float time, float dt)
    {
        var smoothing = MathF.Max(0.0001f, time * 0.05f);
        var x = 2f / smoothing * dt;
        var keep = (1f + x) / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        return target + ((current - target) * keep);
    }

    /// <summary>Stops every tween on the object (its children keep theirs).</summary>
    public static void Stop(GameObject? target)
    {
        if (target is null)
        {
            return;
        }

        TweenSystem.For(target.Host).Stop(target);
    }

    /// <summary>Stops every tween on the object and, when asked, on all its descendants.</summary>
    public static void Stop(GameObject? target, bool includeChildren)
    {
        if (target is null)
        {
            return;
        }

        Stop(target);
        if (!includeChildren)
        {
            return;
        }

        for (var i = 0; i < target.transform.childCount; i++)
        {
            Stop(target.transform.GetChild(i).gameObject, true);
        }
    }

    /// <summary>Stops every tween of the current host.</summary>
    public static void StopAll() => TweenSystem.For(EngineHost.Current).StopAll();

    /// <summary>Number of tweens running on the object.</summary>
    public static int Count(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.For(target.Host).CountOn(target);
    }

    private static RunningTween Start(GameObject target, Hashtable args, RunningTween.Kind kind)
    {
        ArgumentNullException.ThrowIfNull(target);
        var system = TweenSystem.For(target.Host);
        var tw = system.Rent();
        tw.Init(target, kind);
        tw.Duration = Float(args["time"], DefaultTime);
        tw.Delay = Float(args["delay"], 0f);
        tw.IsLocal = Bool(args["islocal"]);
        tw.RealTime = Bool(args["ignoretimescale"]);
        tw.Ease = args["easetype"] switch
        {
            EaseType e => e,
            string s => Easing.Parse(s),
            int i => (EaseType)i,
            _ => EaseType.EaseOutExpo,
        };
        tw.Loop = args["looptype"] switch
        {
            LoopType l => l,
            string s => Enum.TryParse<LoopType>(s, true, out var l) ? l : LoopType.None,
            int i => (LoopType)i,
            _ => LoopType.None,
        };
        tw.OnComplete = args["oncomplete"] as string;
        tw.OnCompleteTarget = args["oncompletetarget"] as GameObject ?? (args["oncompletetarget"] as Component)?.gameObject;
        tw.OnCompleteParams = args["oncompleteparams"];
        return tw;
    }

    private static void Commit(GameObject target, RunningTween tween) => TweenSystem.For(target.Host).Add(tween);

    private static void SetVector(RunningTween tw, Hashtable args, string key, Vector3 current)
    {
        var value = args[key] switch
        {
            Vector3 v => v,
            Vector2 v2 => new Vector3(v2, current.Z),
            Transform t => key == "position" ? (tw.IsLocal ? t.localPosition : t.position) : key == "scale" ? t.localScale : t.localEulerAngles,
            _ => current,
        };
        var hasVector = args[key] is not null;
        var x = args.ContainsKey("x");
        var y = args.ContainsKey("y");
        var z = args.ContainsKey("z");
        tw.To = new Vector3(x ? Float(args["x"], 0f) : value.X, y ? Float(args["y"], 0f) : value.Y, z ? Float(args["z"], 0f) : value.Z);
        tw.Axes = hasVector ? (true, true, true) : (x, y, z);
    }

    private static Vector3 Amount(Hashtable args)
    {
        var v = args["amount"] is Vector3 a ? a : Vector3.Zero;
        return new Vector3(
            args.ContainsKey("x") ? Float(args["x"], 0f) : v.X,
            args.ContainsKey("y") ? Float(args["y"], 0f) : v.Y,
            args.ContainsKey("z") ? Float(args["z"], 0f) : v.Z);
    }

    private static List<Vector3> Points(object value)
    {
        var list = new List<Vector3>();
        switch (value)
        {
            case IEnumerable<Vector3> points:
                list.AddRange(points);
                break;
            case IEnumerable<Transform> transforms:
                foreach (var t in transforms)
                {
                    list.Add(t.position);
                }

                break;
            default:
                throw new ArgumentException($"tween path of {value.GetType().Name} is neither points nor transforms", nameof(value));
        }

        return list;
    }

    private static float Float(object? value, float fallback) => value switch
    {
        null => fallback,
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) => p,
        _ => fallback,
    };

    private static bool Bool(object? value) => value is true || (value is string s && bool.TryParse(s, out var b) && b);
}

namespace Engine.Tweens;

/// <summary>
/// Base of the UI tweeners: a factor runs 0 to 1 over <see cref="duration"/> (after <see cref="delay"/>),
/// eased by <see cref="method"/> and repeated by <see cref="style"/>; each subclass samples its value from
/// the eased factor. Enabling runs it; a once tweener disables itself when it finishes.
/// </summary>
public abstract class UITweener : Behaviour
{
    /// <summary>Repeat style.</summary>
    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    /// <summary>Easing.</summary>
    public enum Method
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        EaseInOut = 3,
        BounceIn = 4,
        BounceOut = 5,
    }

    private float factor;
    private float direction = 1f;
    private float waited;
    private bool started;

    /// <summary>Repeat style.</summary>
    public Style style = Style.Once;

    /// <summary>Easing.</summary>
    public Method method = Method.Linear;

    /// <summary>Seconds of one pass.</summary>
    public float duration = 1f;

    /// <summary>Seconds before the first pass starts.</summary>
    public float delay;

    /// <summary>Run on real time (keeps going while the time scale is 0).</summary>
    public bool ignoreTimeScale = true;

    /// <summary>Called each time a once tweener finishes (in list order).</summary>
    public List<Action> onFinished = [];

    /// <summary>Object whose behaviours receive <see cref="finishedMethod"/> when a once tweener finishes.</summary>
    public GameObject? finishedTarget;

    /// <summary>Method called by name on <see cref="finishedTarget"/> when a once tweener finishes.</summary>
    public string? finishedMethod;

    /// <summary>The raw factor, 0 to 1, before easing.</summary>
    public float tweenFactor
    {
        get => factor;
        set => factor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>+1 while playing forward, -1 while playing in reverse.</summary>
    public float Direction => direction;

    /// <summary>Adds a callback to the finished list.</summary>
    public void AddOnFinished(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        onFinished.Add(callback);
    }

    /// <summary>Back to the start of the current direction, sampled there; the delay counts again.</summary>
    public void ResetToBeginning()
    {
        started = false;
        waited = 0f;
        factor = direction < 0f ? 1f : 0f;
        Sample(factor, false);
    }

    /// <summary>Plays from the current factor toward the end and enables the tweener.</summary>
    public void PlayForward() => Play(true);

    /// <summary>Plays from the current factor toward the start and enables the tweener.</summary>
    public void PlayReverse() => Play(false);

    /// <summary>Plays in a direction and enables the tweener.</summary>
    public void Play(bool forward)
    {
        direction = forward ? 1f : -1f;
        enabled = true;
    }

    /// <summary>Sets the value of an eased factor without advancing time.</summary>
    public void Sample(float rawFactor, bool isFinished)
    {
        var t = Math.Clamp(rawFactor, 0f, 1f);
        OnUpdate(Easing.Evaluate(method, t), isFinished);
    }

    /// <summary>Jumps to the end of the current direction and samples it.</summary>
    public void Finish()
    {
        factor = direction > 0f ? 1f : 0f;
        Sample(factor, true);
    }

    /// <summary>Gets or adds a tweener of that type on the object, resets it and starts it forward.</summary>
    public static T Begin<T>(GameObject go, float duration)
        where T : UITweener, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        var tw = go.GetComponent<T>() ?? go.AddComponent<T>();
        tw.duration = duration;
        tw.direction = 1f;
        tw.factor = 0f;
        tw.started = false;
        tw.waited = 0f;
        tw.style = Style.Once;
        tw.method = Method.Linear;
        tw.enabled = true;
        return tw;
    }

    /// <summary>A tweener begun with no duration lands on its end at once and stops.</summary>
    protected void FinishIfInstant()
    {
        if (duration <= 0f)
        {
            Finish();
            enabled = false;
        }
    }

    /// <summary>Applies the eased factor (0 = from, 1 = to).</summary>
    protected abstract void OnUpdate(float eased, bool isFinished);

    /// <summary>Interpolation that gives exactly b at 1.</summary>
    protected static float Lerp(float a, float b, float t) => (a * (1f - t)) + (b * t);

    /// <summary>Interpolation that gives exactly b at 1.</summary>
    protected static System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) =>
        (a * (1f - t)) + (b * t);

    protected internal override void Update() => Advance(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances by dt seconds (the frame's time unless driven by hand).</summary>
    public void Advance(float dt)
    {
        if (!started)
        {
            started = true;
            waited = 0f;
        }

        if (waited < delay)
        {
            waited += dt;
            if (waited < delay)
            {
                return;
            }

            dt = waited - delay;
        }

        var perSecond = duration > 0f ? 1f / duration : 1000f;
        factor += direction * perSecond * dt;

        switch (style)
        {
            case Style.Loop:
                if (factor > 1f)
                {
                    factor -= MathF.Floor(factor);
                }
                else if (factor < 0f)
                {
                    factor += MathF.Ceiling(-factor);
                }

                break;
            case Style.PingPong:
                if (factor > 1f)
                {
                    factor = 1f - (factor - MathF.Floor(factor));
                    direction = -direction;
                }
                else if (factor < 0f)
                {
                    factor = -factor;
                    factor -= MathF.Floor(factor);
                    direction = -direction;
                }

                break;
        }

        if (style == Style.Once && (direction > 0f ? factor >= 1f : factor <= 0f))
        {
            factor = Math.Clamp(factor, 0f, 1f);
            Sample(factor, true);
            enabled = false;
            RaiseFinished();
            return;
        }

        Sample(factor, false);
    }

    private void RaiseFinished()
    {
        // A callback may add or remove callbacks; walk a snapshot.
        if (onFinished.Count > 0)
        {
            foreach (var callback in onFinished.ToArray())
            {
                callback();
            }
        }

        if (finishedTarget is not null && !string.IsNullOrEmpty(finishedMethod))
        {
            MethodByName.Send(finishedTarget, finishedMethod, this);
        }
    }
}

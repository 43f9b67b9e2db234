using System.Numerics;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// The animation state machine stand-in: plays the states of its <see cref="controller"/> as procedural
/// motions of its object, follows transitions on triggers and bools, and calls its states' events by name on
/// the behaviours of its object once per pass. It runs while enabled, on game time or on real time.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Which clock drives the animator.</summary>
    public enum UpdateMode
    {
        Normal,
        UnscaledTime,
    }

    private const int MaxPassesPerFrame = 64;

    private HashSet<string> triggers = new(StringComparer.Ordinal);
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private AnimatorState? current;
    private float timeInPass;
    private int passes;
    private bool poseCaptured;
    private Vector3 restPosition;
    private Vector3 restScale = Vector3.One;
    private Vector3 restEuler;
    private Graphic[] graphics = [];

    /// <summary>The states and transitions played.</summary>
    public AnimatorController? controller;

    /// <summary>Speed multiplier of every state.</summary>
    public float speed = 1f;

    /// <summary>Game time (stops at time scale 0) or real time.</summary>
    public UpdateMode updateMode = UpdateMode.Normal;

    /// <summary>The state playing now, or null before the first update.</summary>
    public string? currentStateName => current?.name;

    /// <summary>Seconds of one pass of the current state.</summary>
    public float currentStateLength => current?.length ?? 0f;

    /// <summary>Completed passes of the current state.</summary>
    public int completedPasses => passes;

    /// <summary>Sets a trigger; it stays set until a transition takes it.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>True while a trigger is set.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => floats[name] = value;

    public int GetInteger(string name) => (int)GetFloat(name);

    /// <summary>True when the controller has a state of that name.</summary>
    public bool HasState(int layer, string name) => controller?.Find(name) is not null;

    /// <summary>
    /// Plays a state. With no time given, a state that is already playing goes on; with a normalised time
    /// (0 = its beginning) the state starts from that point. An unknown state is logged and ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = controller?.Find(stateName);
        if (s is null)
        {
            Debug.LogWarning($"{name}: animator has no state {stateName}");
            return;
        }

        EnsurePose();
        if (ReferenceEquals(s, current) && float.IsNegativeInfinity(normalizedTime))
        {
            return;
        }

        Enter(s, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
        Apply();
    }

    /// <summary>The current state on a layer (there is one layer).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureStarted();
        if (current is null)
        {
            return new AnimatorStateInfo("", 0f, 0f, speed, false);
        }

        var n = current.length > 0f ? passes + (timeInPass / current.length) : passes;
        return new AnimatorStateInfo(current.name, current.length, n, speed * current.speed, current.loop);
    }

    /// <summary>Back to the rest pose and the default state, parameters cleared.</summary>
    public void Rebind()
    {
        if (poseCaptured)
        {
            RestorePose();
        }

        poseCaptured = false;
        triggers.Clear();
        bools.Clear();
        floats.Clear();
        current = null;
        EnsureStarted();
    }

    protected internal override void OnEnable() => EnsureStarted();

    protected internal override void Update() =>
        Advance(updateMode == UpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Moves the animation on by dt seconds (the frame's, unless driven by hand).</summary>
    public void Advance(float dt)
    {
        EnsureStarted();
        if (current is null)
        {
            return;
        }

        TakeTransition(exitOnly: false);
        var remaining = dt * speed * current.speed;
        var guard = 0;
        while (remaining > 0f && current is not null && guard++ < MaxPassesPerFrame)
        {
            var length = current.length;
            if (!current.loop && timeInPass >= length && passes > 0)
            {
                break;
            }

            var end = timeInPass + remaining;
            if (end < length)
            {
                FireEvents(current, timeInPass, end);
                timeInPass = end;
                remaining = 0f;
                break;
            }

            var playing = current;
            FireEvents(playing, timeInPass, length);
            if (!ReferenceEquals(current, playing))
            {
                continue;
            }

            remaining = end - length;
            passes++;
            if (playing.loop)
            {
                timeInPass = 0f;
                if (length <= 0f)
                {
                    break;
                }

                FireStartEvents(playing);
                continue;
            }

            timeInPass = length;
            if (!TakeTransition(exitOnly: true))
            {
                break;
            }
        }

        Apply();
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        triggers = new HashSet<string>(triggers, StringComparer.Ordinal);
        bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        floats = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        poseCaptured = false;
        graphics = [];
    }

    private void EnsureStarted()
    {
        if (current is null && controller?.Find(controller.defaultState) is { } s)
        {
            EnsurePose();
            Enter(s, 0f);
        }
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        if (poseCaptured)
        {
            RestorePose();
        }

        current = s;
        passes = 0;
        timeInPass = Math.Clamp(normalizedTime, 0f, 1f) * s.length;

        // An event at the very start of a pass belongs to the entry.
        if (timeInPass == 0f)
        {
            FireStartEvents(s);
        }
    }

    private bool TakeTransition(bool exitOnly)
    {
        if (controller is null || current is null)
        {
            return false;
        }

        var transitions = controller.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From is not null && t.From != current.name)
            {
                continue;
            }

            var exit = t.Trigger is null && t.Bool is null;
            if (exit != exitOnly)
            {
                continue;
            }

            var fires = exit
                || (t.Trigger is not null && triggers.Contains(t.Trigger))
                || (t.Bool is not null && GetBool(t.Bool) == t.BoolValue && t.To != current.name);
            if (!fires || controller.Find(t.To) is not { } next)
            {
                continue;
            }

            if (t.Trigger is not null)
            {
                triggers.Remove(t.Trigger);
            }

            Enter(next, 0f);
            return true;
        }

        return false;
    }

    /// <summary>Calls the events of the pass after <paramref name="from"/> up to and including <paramref name="to"/>.</summary>
    private void FireEvents(AnimatorState s, float from, float to)
    {
        var events = s.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var at = Math.Clamp(events[i].Time, 0f, s.length);
            if (at > from && at <= to && !Send(s, events[i]))
            {
                return;
            }
        }
    }

    /// <summary>Calls the events at the very start of a pass (on entering a state and on each loop).</summary>
    private void FireStartEvents(AnimatorState s)
    {
        var events = s.Events;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Time <= 0f && !Send(s, events[i]))
            {
                return;
            }
        }
    }

    /// <summary>Calls one event; false when the handler changed the state (the rest of the old pass is dropped).</summary>
    private bool Send(AnimatorState s, AnimationEvent e)
    {
        MethodByName.Send(gameObject, e.Method, e.Argument);
        return ReferenceEquals(current, s);
    }

    private void EnsurePose()
    {
        if (poseCaptured)
        {
            return;
        }

        var t = transform;
        restPosition = t.localPosition;
        restScale = t.localScale;
        restEuler = t.localEulerAngles;
        graphics = GetComponentsInChildren<Graphic>(true);
        poseCaptured = true;
    }

    private void RestorePose()
    {
        var t = transform;
        t.localPosition = restPosition;
        t.localScale = restScale;
        t.localEulerAngles = restEuler;
        SetAlpha(1f);
    }

    private void SetAlpha(float a)
    {
        foreach (var g in graphics)
        {
            if (g)
            {
                g.AnimationAlpha = a;
            }
        }
    }

    private void Apply()
    {
        if (current is null || !poseCaptured)
        {
            return;
        }

        var p = current.length > 0f ? Math.Clamp(timeInPass / current.length, 0f, 1f) : 1f;
        var t = transform;
        switch (current.motion)
        {
            case AnimationMotion.Bob:
                var amp = current.amplitude != 0f ? current.amplitude : 10f;
                t.localPosition = restPosition + new Vector3(0f, MathF.Sin(p * MathF.Tau) * amp, 0f);
                break;
            case AnimationMotion.Pulse:
                var k = current.amplitude != 0f ? current.amplitude : 0.15f;
                t.localScale = restScale * (1f + (k * MathF.Sin(p * MathF.PI)));
                break;
            case AnimationMotion.Flash:
                SetAlpha(((int)(p * 8f) & 1) == 0 ? 1f : 0.25f);
                break;
            case AnimationMotion.PopIn:
                t.localScale = restScale * Easing.Evaluate(EaseType.EaseOutBack, p);
                SetAlpha(p);
                break;
            case AnimationMotion.PopOut:
                t.localScale = restScale * (1f - Easing.Evaluate(EaseType.EaseInBack, p));
                SetAlpha(1f - p);
                break;
            case AnimationMotion.Spin:
                t.localEulerAngles = restEuler + new Vector3(0f, 0f, -360f * p);
                break;
        }
    }
}

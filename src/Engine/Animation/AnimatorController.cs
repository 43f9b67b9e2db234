namespace Engine.Animation;

/// <summary>The states and transitions an animator plays; shared by the animators that use it.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> transitions = [];

    /// <summary>The state an animator starts in (the first added unless set).</summary>
    public string? defaultState { get; set; }

    /// <summary>Every state.</summary>
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Every transition.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Adds a state.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false, AnimationMotion motion = AnimationMotion.None, float amplitude = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Find(name) is not null)
        {
            throw new ArgumentException($"animator state {name} exists already", nameof(name));
        }

        var s = new AnimatorState(name, Math.Max(0f, length), loop, motion, amplitude);
        states.Add(s);
        defaultState ??= name;
        return s;
    }

    /// <summary>Goes from a state (null: any state) to another when a trigger is set.</summary>
    public AnimatorController AddTransition(string? from, string to, string trigger)
    {
        transitions.Add(new AnimatorTransition(from, to, Trigger: trigger));
        return this;
    }

    /// <summary>Goes from a state (null: any state) to another while a bool parameter has a value.</summary>
    public AnimatorController AddBoolTransition(string? from, string to, string parameter, bool value = true)
    {
        transitions.Add(new AnimatorTransition(from, to, Bool: parameter, BoolValue: value));
        return this;
    }

    /// <summary>Goes from a non-looping state to another when its pass ends.</summary>
    public AnimatorController AddExitTransition(string from, string to)
    {
        transitions.Add(new AnimatorTransition(from, to));
        return this;
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? Find(string? name)
    {
        foreach (var s in states)
        {
            if (s.name == name)
            {
                return s;
            }
        }

        return null;
    }
}

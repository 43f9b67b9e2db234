namespace Engine.Animation;

/// <summary>A state of an animator controller: a named motion with a length, looping or not, and its events.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimationEvent> events = [];

    internal AnimatorState(string name, float length, bool loop, AnimationMotion motion, float amplitude)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.motion = motion;
        this.amplitude = amplitude;
    }

    /// <summary>The state's name.</summary>
    public string name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float length { get; }

    /// <summary>Starts again after each pass (else holds its last pose).</summary>
    public bool loop { get; }

    /// <summary>What the state does to the object.</summary>
    public AnimationMotion motion { get; }

    /// <summary>Size of the motion: design units for a bob, a fraction of the scale for a pulse.</summary>
    public float amplitude { get; }

    /// <summary>Speed multiplier of this state.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Adds an event at a time of the pass (seconds).</summary>
    public AnimatorState AddEvent(float time, string method, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        events.Add(new AnimationEvent(time, method, argument));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

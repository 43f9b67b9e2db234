namespace Engine.Animation;

/// <summary>What an animator plays now: the state's name and length, and how far it is (1 = one pass).</summary>
public readonly record struct AnimatorStateInfo(string name, float length, float normalizedTime, float speed, bool loop)
{
    /// <summary>True when the state has that name.</summary>
    public bool IsName(string stateName) => name == stateName;
}

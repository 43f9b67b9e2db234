namespace Engine;

/// <summary>A loaded scene: its name and a handle that tells one load of it from the next.</summary>
public readonly record struct Scene(string name, int handle)
{
    /// <summary>False for the empty scene a host starts with.</summary>
    public bool IsValid => handle != 0;
}

namespace Engine.Demo;

/// <summary>What the demo scene holds beyond its board: extra spheres and labels (the benchmark's load).</summary>
public sealed record DemoOptions
{
    /// <summary>Seed of the extra objects' placement.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Extra small spheres bobbing over the board.</summary>
    public int ExtraSpheres { get; init; }

    /// <summary>Extra labels drawn over the extra spheres (at most one per sphere).</summary>
    public int ExtraTexts { get; init; }
}

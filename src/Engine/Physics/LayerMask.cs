namespace Engine;

/// <summary>A set of the 32 physics layers as bits, with the layer names of the project.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    // The project's layers: the built-in ones and those the battle uses. 13 (the ground line behind
    // the launcher) and 20 (recalled knights) are known by number only.
    private static readonly string[] Names = BuildNames();

    /// <summary>The mask's bits.</summary>
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The number of a named layer, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i].Length > 0 && string.Equals(Names[i], layerName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or unknown one.</summary>
    public static string LayerToName(int layer) => (uint)layer < Names.Length ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    private static string[] BuildNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        n[8] = "ground_touch";
        n[9] = "unit";
        n[10] = "enemy";
        n[11] = "wall";
        n[12] = "wall_far";
        n[14] = "level";
        n[15] = "ground";
        n[16] = "MagicBox";
        return n;
    }
}

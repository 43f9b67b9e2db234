namespace Engine;

/// <summary>A set of the 32 physics layers as bits, with the layer names: the engine's built-in ones and those the application names at start-up.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly Lock Gate = new();

    // Replaced whole on every change, so a reader never sees a half-written table.
    private static string[] names = BuildNames();

    /// <summary>The mask's bits.</summary>
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The number of a named layer, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        var table = names;
        for (var i = 0; i < table.Length; i++)
        {
            if (table[i].Length > 0 && string.Equals(table[i], layerName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or unknown one.</summary>
    public static string LayerToName(int layer) => (uint)layer < names.Length ? names[layer] : "";

    /// <summary>
    /// Names a layer for <see cref="NameToLayer"/> and <see cref="GetMask"/>. Naming a layer again with
    /// its own name does nothing; a name another layer has, or a second name for a layer, is an error.
    /// </summary>
    public static void SetName(int layer, string layerName)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        lock (Gate)
        {
            var table = names;
            if (table[layer] == layerName)
            {
                return;
            }

            if (table[layer].Length > 0)
            {
                throw new InvalidOperationException($"layer {layer} is already named \"{table[layer]}\"; it cannot also be \"{layerName}\"");
            }

            var other = Array.IndexOf(table, layerName);
            if (other >= 0)
            {
                throw new InvalidOperationException($"layer name \"{layerName}\" is already layer {other}; it cannot also be layer {layer}");
            }

            var next = (string[])table.Clone();
            next[layer] = layerName;
            names = next;
        }
    }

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
        return n;
    }
}

namespace VastelGuard;

/// <summary>One cell of a guarded value's storage grid: five masked words and whether it holds the value.</summary>
public struct DATA_BITSTRG
{
    public ulong[] w64ActiveChunk;
    public bool bActive;
}

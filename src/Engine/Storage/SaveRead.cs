namespace Engine;

/// <summary>The outcome of reading one key: the value (the default unless <see cref="Found"/>), the status and why.</summary>
public readonly record struct SaveRead<T>(T Value, SaveStatus Status, string? Error = null)
{
    /// <summary>Whether the value came from the store.</summary>
    public bool Found => Status == SaveStatus.Ok;
}

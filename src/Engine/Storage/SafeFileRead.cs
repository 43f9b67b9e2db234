namespace Engine;

/// <summary>The outcome of <see cref="SafeFile.Read{T}"/>: the value (default unless read), where it came from and the line logged.</summary>
public readonly record struct SafeFileRead<T>(T? Value, SafeFileSource Source, string? Report = null)
{
    /// <summary>Whether a value was read, from the file or from its previous copy.</summary>
    public bool Found => Source is SafeFileSource.Current or SafeFileSource.Previous;
}

namespace Engine;

/// <summary>A save file or save text that cannot be used; <see cref="Status"/> says why.</summary>
public sealed class SaveDataException : Exception
{
    public SaveDataException()
        : this(SaveStatus.Damaged, "unreadable save data")
    {
    }

    public SaveDataException(string message)
        : this(SaveStatus.Damaged, message)
    {
    }

    public SaveDataException(string message, Exception innerException)
        : this(SaveStatus.Damaged, message, innerException)
    {
    }

    public SaveDataException(SaveStatus status, string message, Exception? innerException = null)
        : base(message, innerException) => Status = status;

    /// <summary>Why the data could not be used.</summary>
    public SaveStatus Status { get; }
}

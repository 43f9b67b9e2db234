namespace Engine;

/// <summary>What a read of the save library found.</summary>
public enum SaveStatus
{
    /// <summary>The value was read.</summary>
    Ok,

    /// <summary>The store has no entry of that key.</summary>
    KeyMissing,

    /// <summary>The save file does not exist.</summary>
    FileMissing,

    /// <summary>The entry holds a value of another type.</summary>
    TypeMismatch,

    /// <summary>The file is encrypted under another password (or none was given).</summary>
    WrongPassword,

    /// <summary>The text or file is not a readable store (truncated, altered or of another format).</summary>
    Damaged,
}

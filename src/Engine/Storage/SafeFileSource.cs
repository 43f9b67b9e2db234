namespace Engine;

/// <summary>Where a <see cref="SafeFile.Read{T}"/> found its value.</summary>
public enum SafeFileSource
{
    /// <summary>The file itself was read.</summary>
    Current,

    /// <summary>Neither the file nor a previous copy exists: a first start.</summary>
    Missing,

    /// <summary>The file was damaged or missing; its previous good copy was read and put back in its place.</summary>
    Previous,

    /// <summary>The file was damaged and no good previous copy exists; the damaged file is kept aside.</summary>
    Lost,
}

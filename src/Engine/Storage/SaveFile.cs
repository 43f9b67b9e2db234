namespace Engine;

/// <summary>
/// A save store kept in one file, optionally encrypted under a password. Reads never throw for bad
/// data: they answer the default with a status. Writes go through <see cref="SafeFile"/>: atomic, with the
/// previous good copy kept beside the file and read back when the file is damaged; a file that cannot be
/// read is moved aside before a new one is written, so nothing on disk is lost.
/// </summary>
public sealed class SaveFile
{
    private readonly string? password;
    private byte[]? salt;

    // Set once this instance has read the file or written it; until then a write first checks what is there.
    private bool fileKnown;

    /// <summary>The store in <paramref name="filePath"/>, encrypted when <paramref name="password"/> is given.</summary>
    public SaveFile(string filePath, string? password = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        if (password is { Length: 0 })
        {
            throw new ArgumentException("an empty password encrypts nothing; pass null for a plain file", nameof(password));
        }

        FilePath = Path.GetFullPath(filePath);
        this.password = password;
    }

    /// <summary>The file the store lives in.</summary>
    public string FilePath { get; }

    /// <summary>Whether the file is encrypted.</summary>
    public bool IsEncrypted => password is not null;

    /// <summary>Whether the file, or its previous copy, is on disk.</summary>
    public bool Exists => SafeFile.Exists(FilePath);

    /// <summary>Runs between the flushed temporary file and the rename; tests simulate a crash there.</summary>
    internal Action<string>? BeforeCommit { get; set; }

    /// <summary>What the line about a damaged file with no good copy ends with: what starting afresh means.</summary>
    public string WhenLost { get; init; } = "a new save file takes its place";

    /// <summary>
    /// The whole store; a damaged file is replaced by its previous good copy (see <see cref="SafeFile"/>). Throws
    /// <see cref="SaveDataException"/>: <see cref="SaveStatus.FileMissing"/>, a wrong password, or damage with no good copy
    /// (the damaged file then kept aside, so the next read finds no file).
    /// </summary>
    public SaveStore ReadAll()
    {
        SafeFileRead<SaveStore> read;
        try
        {
            read = SafeFile.Read(FilePath, Parse, WhenLost);
        }
        catch (SaveDataException e)
        {
            throw new SaveDataException(e.Status, $"save file {FilePath}: {e.Message}", e);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SaveDataException(SaveStatus.FileMissing, $"save file {FilePath} does not exist", e);
        }

        switch (read.Source)
        {
            case SafeFileSource.Missing:
                throw new SaveDataException(SaveStatus.FileMissing, $"save file {FilePath} does not exist");
            case SafeFileSource.Lost:
                salt = null;
                throw new SaveDataException(SaveStatus.Damaged, read.Report!);
            default:
                fileKnown = true;
                return read.Value!;
        }
    }

    /// <summary>Reads one key; the status tells a missing file from a missing key, a wrong password or damage.</summary>
    public SaveRead<T> Read<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        SaveStore store;
        try
        {
            store = ReadAll();
        }
        catch (SaveDataException e)
        {
            return new(default!, e.Status, e.Message);
        }

        return store.Read<T>(key);
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when it cannot be read.</summary>
    public T Load<T>(string key, T defaultValue) => Read<T>(key) is { Found: true } r ? r.Value : defaultValue;

    /// <summary>Whether the file can be read and holds the key.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            return ReadAll().HasKey(key);
        }
        catch (SaveDataException)
        {
            return false;
        }
    }

    /// <summary>Writes one entry, keeping the file's other entries.</summary>
    public void Write<T>(string key, T value) => Update(store => store.Set(key, value));

    /// <summary>Reads the store (empty when missing or unreadable, the bad file kept aside), edits it and writes it back.</summary>
    public void Update(Action<SaveStore> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        var store = TryReadAll() ?? new SaveStore();
        edit(store);
        WriteAll(store);
    }

    /// <summary>Replaces the file by <paramref name="store"/>; an unreadable file there is moved aside first.</summary>
    public void WriteAll(SaveStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!fileKnown && File.Exists(FilePath))
        {
            // A file under another password, or damaged, is moved aside rather than replaced.
            _ = TryReadAll();
        }

        var plain = store.ToUtf8();
        var bytes = password is null ? plain : SaveCipher.Encrypt(plain, password, salt ??= SaveCipher.NewSalt());
        SafeFile.Write(FilePath, bytes, IsReadable, BeforeCommit);
        fileKnown = true;
    }

    /// <summary>Removes one entry; false when the file or the key was not there.</summary>
    public bool DeleteKey(string key)
    {
        var store = TryReadAll();
        if (store is null || !store.Delete(key))
        {
            return false;
        }

        WriteAll(store);
        return true;
    }

    /// <summary>Deletes the file and its previous copy.</summary>
    public void Delete() => SafeFile.Delete(FilePath);

    // Decrypts and reads one copy of the file; the salt it was written under serves the next write.
    private SaveStore Parse(byte[] bytes)
    {
        var store = new SaveStore();
        if (password is not null)
        {
            store.LoadUtf8(SaveCipher.Decrypt(bytes, password, out var fileSalt));
            salt = fileSalt;
        }
        else if (SaveCipher.LooksEncrypted(bytes))
        {
            throw new SaveDataException(SaveStatus.WrongPassword, "the save file is encrypted and no password was given");
        }
        else
        {
            store.LoadUtf8(bytes);
        }

        return store;
    }

    // Whether the file on disk still reads, so that it may become the previous copy.
    private bool IsReadable(byte[] bytes)
    {
        try
        {
            if (password is not null)
            {
                new SaveStore().LoadUtf8(SaveCipher.Decrypt(bytes, password, out _));
            }
            else
            {
                new SaveStore().LoadUtf8(bytes);
            }

            return true;
        }
        catch (SaveDataException)
        {
            return false;
        }
    }

    // The store, or null when there is no usable file; an unusable one is moved aside so a write cannot destroy it.
    private SaveStore? TryReadAll()
    {
        try
        {
            return ReadAll();
        }
        catch (SaveDataException e) when (e.Status == SaveStatus.FileMissing)
        {
            return null;
        }
        catch (SaveDataException e) when (e.Status == SaveStatus.Damaged)
        {
            // Already kept aside and reported by the read.
            salt = null;
            return null;
        }
        catch (SaveDataException e)
        {
            if (File.Exists(FilePath))
            {
                var aside = AtomicFile.KeepAside(FilePath, "unreadable");
                Debug.LogError($"{e.Message}; kept as {aside}, {WhenLost}");
            }

            // Its previous copy was written under the same other password: it goes aside with it.
            if (File.Exists(SafeFile.PreviousOf(FilePath)))
            {
                AtomicFile.KeepAside(SafeFile.PreviousOf(FilePath), "unreadable");
            }

            salt = null;
            return null;
        }
    }
}

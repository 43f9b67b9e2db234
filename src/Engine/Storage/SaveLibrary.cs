namespace Engine;

/// <summary>The save library's entry points: files of the current <see cref="LocalStorage"/> and its default store.</summary>
public static class SaveLibrary
{
    /// <summary>Extension of save files.</summary>
    public const string FileExtension = ".sav";

    /// <summary>File used when a caller names none.</summary>
    public const string DefaultFileName = "default" + FileExtension;

    /// <summary>The in-memory default store of the current storage.</summary>
    public static SaveStore DefaultStore => LocalStorage.Current.DefaultStore;

    /// <summary>A save file of the current storage by name, encrypted when a password is given.</summary>
    public static SaveFile Open(string fileName = DefaultFileName, string? password = null) => LocalStorage.Current.OpenFile(fileName, password);
}

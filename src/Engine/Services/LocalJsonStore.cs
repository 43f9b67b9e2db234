using Engine.Net;

namespace Engine.Services;

/// <summary>A record kept as one JSON file, written through a temporary file so a crash never leaves half a file.</summary>
internal sealed class LocalJsonStore<T>
    where T : class, new()
{
    private readonly string path;

    public LocalJsonStore(string folder, string fileName)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, fileName);
    }

    public T Load()
    {
        try
        {
            return File.Exists(path) && JsonCodec.TryDeserialize<T>(File.ReadAllText(path), out var value) && value is not null ? value : new T();
        }
        catch (IOException e)
        {
            Debug.LogWarning($"{Path.GetFileName(path)} could not be read: {e.Message}");
            return new T();
        }
    }

    public void Save(T value)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonCodec.Serialize(value));
        File.Move(temp, path, overwrite: true);
    }
}

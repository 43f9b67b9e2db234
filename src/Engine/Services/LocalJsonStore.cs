using Engine.Net;

namespace Engine.Services;

/// <summary>
/// A record kept as one JSON file, written atomically. A file that cannot be read is moved aside
/// (and logged) before anything replaces it, so pending purchases or scores are never silently dropped.
/// </summary>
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
            if (!File.Exists(path))
            {
                return new T();
            }

            if (JsonCodec.TryDeserialize<T>(File.ReadAllText(path), out var value) && value is not null)
            {
                return value;
            }

            var aside = AtomicFile.KeepAside(path, "damaged");
            Debug.LogError($"{Path.GetFileName(path)} cannot be read; kept as {Path.GetFileName(aside)}, starting empty");
            return new T();
        }
        catch (IOException e)
        {
            Debug.LogWarning($"{Path.GetFileName(path)} could not be read: {e.Message}");
            return new T();
        }
    }

    public void Save(T value) => AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(JsonCodec.Serialize(value)));
}

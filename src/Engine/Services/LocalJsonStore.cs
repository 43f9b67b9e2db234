using Engine.Net;

namespace Engine.Services;

/// <summary>
/// A record kept as one JSON file through <see cref="SafeFile"/>: written atomically with the previous good copy
/// beside it. A file that cannot be read comes back from that copy, or, with none, is moved aside (and logged)
/// before anything replaces it, so pending purchases or scores are never silently dropped.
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
            var read = SafeFile.Read(path, Parse, "starting empty");
            return read.Found ? read.Value! : new T();
        }
        catch (IOException e)
        {
            Debug.LogWarning($"{Path.GetFileName(path)} could not be read: {e.Message}");
            return new T();
        }
    }

    public void Save(T value) => SafeFile.Write(path, System.Text.Encoding.UTF8.GetBytes(JsonCodec.Serialize(value)), IsReadable);

    private static T Parse(byte[] bytes) =>
        JsonCodec.TryDeserialize<T>(System.Text.Encoding.UTF8.GetString(bytes), out var value) && value is not null
            ? value
            : throw new InvalidDataException("not a record of " + typeof(T).Name);

    private static bool IsReadable(byte[] bytes) =>
        JsonCodec.TryDeserialize<T>(System.Text.Encoding.UTF8.GetString(bytes), out var value) && value is not null;
}

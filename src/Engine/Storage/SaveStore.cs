using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// An in-memory store of the save library: typed entries (numbers, texts, date-times, lists and maps
/// of records) under text keys, in the order they were first written. Its whole text can be
/// produced with <see cref="ToText"/> and read back with <see cref="LoadText"/>.
/// </summary>
public sealed class SaveStore
{
    private const int FormatVersion = 1;

    private readonly Lock gate = new();
    private readonly OrderedDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>How many entries the store holds.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    /// <summary>The keys in the order they were first written.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                return [.. entries.Keys];
            }
        }
    }

    /// <summary>A store read from a text made by <see cref="ToText"/>; throws <see cref="SaveDataException"/> when it is not one.</summary>
    public static SaveStore FromText(string text)
    {
        var store = new SaveStore();
        store.LoadText(text);
        return store;
    }

    /// <summary>Stores a copy of <paramref name="value"/> under <paramref name="key"/> (later changes to the object do not show).</summary>
    public void Set<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var entry = new Entry(SaveCodec.TagOf(typeof(T)), JsonSerializer.SerializeToElement(value, SaveCodec.Options));
        lock (gate)
        {
            entries[key] = entry;
        }
    }

    /// <summary>Reads the value under <paramref name="key"/>; a missing key or another type gives the default and says so.</summary>
    public SaveRead<T> Read<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Entry entry;
        lock (gate)
        {
            if (!entries.TryGetValue(key, out entry))
            {
                return new(default!, SaveStatus.KeyMissing, $"no entry '{key}'");
            }
        }

        var wanted = SaveCodec.TagOf(typeof(T));
        if (entry.Type != wanted)
        {
            return new(default!, SaveStatus.TypeMismatch, $"entry '{key}' holds {entry.Type}, not {wanted}");
        }

        try
        {
            return new(entry.Value.Deserialize<T>(SaveCodec.Options)!, SaveStatus.Ok);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return new(default!, SaveStatus.TypeMismatch, $"entry '{key}' does not fit {typeof(T).Name}: {e.Message}");
        }
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when it cannot be read.</summary>
    public T Get<T>(string key, T defaultValue) => Read<T>(key) is { Found: true } r ? r.Value : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.ContainsKey(key);
        }
    }

    /// <summary>Removes the entry; false when there was none.</summary>
    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.Remove(key);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    /// <summary>The whole store as text (JSON with a type beside every value).</summary>
    public string ToText() => Encoding.UTF8.GetString(ToUtf8());

    /// <summary>Replaces the contents by those of <paramref name="text"/>; on a bad text throws and keeps the contents.</summary>
    public void LoadText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        LoadUtf8(Encoding.UTF8.GetBytes(text));
    }

    internal byte[] ToUtf8()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("saveFormat", FormatVersion);
            w.WriteStartArray("entries");
            lock (gate)
            {
                foreach (var (key, entry) in entries)
                {
                    w.WriteStartObject();
                    w.WriteString("key", key);
                    w.WriteString("type", entry.Type);
                    w.WritePropertyName("value");
                    entry.Value.WriteTo(w);
                    w.WriteEndObject();
                }
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    internal void LoadUtf8(ReadOnlySpan<byte> utf8)
    {
        var read = new List<(string Key, Entry Entry)>();
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("saveFormat", out var format) || format.ValueKind != JsonValueKind.Number
                || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new SaveDataException(SaveStatus.Damaged, "not a save store text");
            }

            if (!format.TryGetInt32(out var version) || version != FormatVersion)
            {
                throw new SaveDataException(SaveStatus.Damaged, $"save format {format.GetRawText()} is not known");
            }

            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String
                    || !item.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                    || !item.TryGetProperty("value", out var value))
                {
                    throw new SaveDataException(SaveStatus.Damaged, $"entry {read.Count} of the save store is malformed");
                }

                read.Add((key.GetString()!, new Entry(type.GetString()!, value.Clone())));
            }
        }
        catch (JsonException e)
        {
            throw new SaveDataException(SaveStatus.Damaged, "the save store text is not valid JSON: " + e.Message, e);
        }

        lock (gate)
        {
            entries.Clear();
            foreach (var (key, entry) in read)
            {
                entries[key] = entry;
            }
        }
    }

    private readonly record struct Entry(string Type, JsonElement Value);
}

using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Small typed values (int, float, string) under text keys, kept in one JSON file. Changes live in
/// memory until <see cref="Save"/>, which writes through <see cref="SafeFile"/>; a file that cannot be
/// read is reported once and replaced by its previous good copy, or, with none, moved aside and read as empty.
/// </summary>
public sealed class Preferences
{
    private readonly Lock gate = new();
    private Dictionary<string, object>? values;
    private bool dirty;

    // Set by DeleteAll: the next save also drops the previous copy, so no copy brings the old values back.
    private bool wiped;

    /// <summary>Preferences kept in <paramref name="filePath"/>; nothing is read until the first use.</summary>
    public Preferences(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
    }

    /// <summary>The file the preferences are kept in.</summary>
    public string FilePath { get; }

    /// <summary>Whether there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return dirty;
            }
        }
    }

    /// <summary>Runs between the flushed temporary file and the rename; tests simulate a crash there.</summary>
    internal Action<string>? BeforeCommit { get; set; }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>Whether a value of any type is stored under the key.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return Values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            dirty |= Values.Remove(key);
        }
    }

    /// <summary>Forgets every key; the file is emptied by the next <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            values = [];
            dirty = true;
            wiped = true;
        }
    }

    /// <summary>Writes the preferences to their file (atomically) if anything changed.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (gate)
        {
            if (!dirty)
            {
                return;
            }

            bytes = Encode(Values);
            if (wiped)
            {
                SafeFile.Delete(FilePath);
            }

            SafeFile.Write(FilePath, bytes, IsReadable, BeforeCommit);
            dirty = false;
            wiped = false;
        }
    }

    /// <summary>Drops what is in memory so the next use reads the file again (unsaved changes are lost).</summary>
    public void Reload()
    {
        lock (gate)
        {
            values = null;
            dirty = false;
            wiped = false;
        }
    }

    private Dictionary<string, object> Values => values ??= ReadFile();

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // A key stored with another type answers the default, as a missing key does.
            return Values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Values[key] = value;
            dirty = true;
        }
    }

    private Dictionary<string, object> ReadFile()
    {
        try
        {
            var read = SafeFile.Read(FilePath, Decode, "starting with no preferences");
            if (read.Source == SafeFileSource.Previous)
            {
                dirty = true;
            }

            if (!read.Found)
            {
                return [];
            }

            var (good, bad) = read.Value;
            if (bad.Count > 0)
            {
                // The good entries stay; the damaged file is kept aside and the next save writes the good ones back.
                var aside = AtomicFile.KeepAside(FilePath, "damaged");
                dirty = true;
                Debug.LogError($"preferences file {FilePath}: {string.Join("; ", bad)}; set aside, the other {good.Count} kept; the file as it was is kept as {aside}");
            }

            return good;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"preferences file {FilePath} cannot be read nor moved aside ({e.Message}); starting with no preferences, the next save replaces it");
            return [];
        }
    }

    private static bool IsReadable(byte[] bytes)
    {
        try
        {
            return Decode(bytes).Bad.Count == 0;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            return false;
        }
    }

    // {"KEY": {"int": 1}, "KEY2": {"float": 0.5}, "KEY3": {"string": "text"}}
    private static byte[] Encode(Dictionary<string, object> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        w.WriteNumber("int", i);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteNumber("float", f);
                        break;
                    case float f:
                        w.WriteString("float", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", (string)value);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    // The entries that read, and a description of each one that does not.
    private static (Dictionary<string, object> Read, List<string> Bad) Decode(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }

        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        var bad = new List<string>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var props = entry.Value.ValueKind == JsonValueKind.Object ? entry.Value.EnumerateObject().ToArray() : [];
            if (props.Length != 1)
            {
                bad.Add($"entry '{entry.Name}' is not one typed value");
                continue;
            }

            var (type, v) = (props[0].Name, props[0].Value);
            object? value = type switch
            {
                "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => i,
                "float" when v.ValueKind == JsonValueKind.Number => v.GetSingle(),
                "float" when v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
                "string" when v.ValueKind == JsonValueKind.String => v.GetString()!,
                _ => null,
            };
            if (value is null)
            {
                bad.Add($"entry '{entry.Name}' has a bad {type} value");
                continue;
            }

            result[entry.Name] = value;
        }

        return (result, bad);
    }
}

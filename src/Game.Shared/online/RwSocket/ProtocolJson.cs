using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Net;

namespace RwSocket;

/// <summary>
/// The game server's JSON, shared by the client and our server: compact, public fields in declared
/// order under their exact names, enums as integers, absent text written as "" and an absent list as [],
/// unknown keys ignored on reading.
/// </summary>
public static class ProtocolJson
{
    /// <summary>The engine's record options with the protocol's absent-value rule; read-only.</summary>
    [Game.StaticCache("settings made once; the serializer freezes them at first use")]
    public static readonly JsonSerializerOptions Options = MakeOptions();

    /// <summary>The record as JSON text.</summary>
    public static string Encode<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record as a request or answer body: its JSON text in UTF-8.</summary>
    public static byte[] EncodeUtf8<T>(T record) => JsonSerializer.SerializeToUtf8Bytes(record, Options);

    /// <summary>
    /// A new record read from JSON text; empty text gives none. Text that is not JSON of the record's
    /// shape throws <see cref="JsonException"/>.
    /// </summary>
    public static T? Decode<T>(string? text) where T : class =>
        string.IsNullOrEmpty(text) ? null : JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>A new record read from a UTF-8 body; an empty body gives none.</summary>
    public static T? Decode<T>(ReadOnlySpan<byte> utf8) where T : class =>
        utf8.IsEmpty ? null : JsonSerializer.Deserialize<T>(utf8, Options);

    private static JsonSerializerOptions MakeOptions()
    {
        // The engine's resolver already writes an absent list as []; the protocol adds the text rule.
        var options = new JsonSerializerOptions(JsonCodec.Options)
        {
            TypeInfoResolver = JsonCodec.Options.TypeInfoResolver!.WithAddedModifier(WriteAbsentTextAsEmpty),
        };
        options.MakeReadOnly();
        return options;
    }

    private static void WriteAbsentTextAsEmpty(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var property in info.Properties)
        {
            if (property.PropertyType == typeof(string) && property.Get is { } get)
            {
                property.Get = record => get(record) ?? "";
            }
        }
    }
}

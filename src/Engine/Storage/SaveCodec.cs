/*
 * Gives SaveStore the two things it needs to keep typed values as JSON: a tag naming the shape of
 * a type, and one set of serializer options. SaveStore.Set writes the tag beside the serialized
 * value, and SaveStore.Read compares it with the tag of the wanted type before it deserializes.
 * The options bring in a converter for date-times and a hook that lets classes without a
 * parameterless constructor be created. Tags and options are both part of the saved format, so
 * changing either affects entries already stored.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>How save entries become JSON: the type tags and the serializer settings shared by every store.</summary>
internal static class SaveCodec
{
    /// <summary>
    /// Writing and reading must use the same settings. The number handling stores NaN and the
    /// infinities as strings such as "NaN", where the serializer would otherwise throw.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        // Records keep their state in public fields as well as properties.
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new DateTimeTicksConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { CreateThroughSimplestConstructor } },
    };

    private static readonly ConcurrentDictionary<Type, string> Tags = new();

    /// <summary>The type tag stored beside a value: a scalar name, list&lt;..&gt;, map&lt;..,..&gt; or record.</summary>
    public static string TagOf(Type type) => Tags.GetOrAdd(type, Describe);

    /// <summary>
    /// The order of the tests matters. Nullable is unwrapped first, so int and int? share "int".
    /// Enums come before the type codes, which would report their underlying number type; strings
    /// come before sequences, being sequences of char; maps come before lists, being sequences of
    /// pairs. For example, Dictionary&lt;string, List&lt;int?&gt;&gt; gives
    /// "map&lt;string,list&lt;int&gt;&gt;".
    /// </summary>
    private static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsEnum)
        {
            return "enum";
        }

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return "bool";
            case TypeCode.Byte: return "byte";
            case TypeCode.Int16: return "short";
            case TypeCode.Int32: return "int";
            case TypeCode.UInt32: return "uint";
            case TypeCode.Int64: return "long";
            case TypeCode.UInt64: return "ulong";
            case TypeCode.Single: return "float";
            case TypeCode.Double: return "double";
            case TypeCode.Decimal: return "decimal";
            case TypeCode.String: return "string";
            case TypeCode.DateTime: return "datetime";
        }

        if (type.IsArray)
        {
            return $"list<{TagOf(type.GetElementType()!)}>";
        }

        if (FindGeneric(type, typeof(IDictionary<,>)) is { } map)
        {
            var args = map.GetGenericArguments();
            return $"map<{TagOf(args[0])},{TagOf(args[1])}>";
        }

        if (typeof(IEnumerable).IsAssignableFrom(type) && FindGeneric(type, typeof(IEnumerable<>)) is { } seq)
        {
            return $"list<{TagOf(seq.GetGenericArguments()[0])}>";
        }

        // Carries no class name, so renaming a class leaves its stored tag valid. Types that no
        // test above matches, char among them, end here too.
        return "record";
    }

    // Records often have only constructors with arguments that name no member (a cannon made from its
    // slot); build them through the simplest one with default arguments, then set every member read.
    private static void CreateThroughSimplestConstructor(JsonTypeInfo info)
    {
        var type = info.Type;
        // Left to the serializer: lists, maps and scalars, value types, abstract types that cannot
        // be created, and classes with a public parameterless constructor.
        if (info.Kind != JsonTypeInfoKind.Object || type.IsValueType || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is not null)
        {
            return;
        }

        var ctor = type.GetConstructors().OrderBy(c => c.GetParameters().Length).FirstOrDefault();
        if (ctor is null)
        {
            return;
        }

        // Worked out once per type and reused for each object: a constructor (int, string) is
        // called with (0, null), so it has to accept such arguments without throwing.
        var args = ctor.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
        info.CreateObject = () => ctor.Invoke(args);
    }

    private static Type? FindGeneric(Type type, Type definition)
    {
        // GetInterfaces does not include the type itself, so a type declared as
        // IDictionary<string, int> is only found by this test.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == definition)
        {
            return type;
        }

        return type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == definition);
    }

    /// <summary>Date-times as their tick count and kind, so a value reads back to the tick whatever the time zone.</summary>
    private sealed class DateTimeTicksConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("a date-time is an object of ticks and kind");
            }

            long? ticks = null;
            DateTimeKind kind = DateTimeKind.Unspecified;
            // Properties may come in any order and the last duplicate wins. The loop stops on the
            // closing brace, where the serializer expects a converter to leave the reader.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "ticks":
                        ticks = reader.GetInt64();
                        break;
                    case "kind":
                        // TryParse also accepts numbers, so "7" would parse; IsDefined rejects it.
                        // Without a kind property the value stays Unspecified.
                        if (reader.TokenType != JsonTokenType.String
                            || !Enum.TryParse(reader.GetString(), ignoreCase: true, out kind) || !Enum.IsDefined(kind))
                        {
                            throw new JsonException("a date-time's kind is utc, local or unspecified");
                        }

                        break;
                    default:
                        // Steps over a nested object or array as a whole, so its inner names are
                        // not taken for ticks or kind.
                        reader.Skip();
                        break;
                }
            }

            // Checked here because the DateTime constructor throws ArgumentOutOfRangeException,
            // which SaveStore.Read does not catch; a JsonException becomes a TypeMismatch.
            if (ticks is not { } t || t < DateTime.MinValue.Ticks || t > DateTime.MaxValue.Ticks)
            {
                throw new JsonException("a date-time needs ticks in range");
            }

            return new DateTime(t, kind);
        }

        /// <summary>
        /// The default DateTime becomes {"ticks":0,"kind":"unspecified"}; Read ignores case when it
        /// parses the kind.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("ticks", value.Ticks);
            writer.WriteString("kind", value.Kind.ToString().ToLowerInvariant());
            writer.WriteEndObject();
        }
    }
}

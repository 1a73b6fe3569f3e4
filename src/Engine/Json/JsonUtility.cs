using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Core;

namespace Engine.Json;

/// <summary>
/// The engine's JSON utility: a record to compact text and back by its public fields.
/// Members are written in field declaration order (base class fields first), properties and
/// read-only fields are left out, and fields that refer to engine objects are never written nor
/// read. Floats are written in invariant shortest round-trip form; strings are escaped, but
/// non-ASCII text (Chinese) is written as it is. Reading ignores unknown members, keeps the
/// initial value of absent ones, allows white space after the root object and throws
/// <see cref="JsonParseException"/> for anything malformed.
/// </summary>
public static class JsonUtility
{
    // Per-type metadata is cached inside the options; they hold no per-runtime state.
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepPublicFieldsInOrder } },
    };

    // The writer of each thread, pointed at the caller's buffer for each record.
    [ThreadStatic]
    private static Utf8JsonWriter? writer;

    /// <summary>The record as compact JSON; an empty text for null.</summary>
    public static string ToJson(object? record) =>
        record is null ? string.Empty : JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>The same JSON as <see cref="ToJson(object?)"/>, as UTF-8 added to <paramref name="into"/>; nothing for null.</summary>
    public static void ToJson(object? record, IBufferWriter<byte> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (record is null)
        {
            return;
        }

        Utf8JsonWriter w = writer ??= new Utf8JsonWriter(into, new JsonWriterOptions { Encoder = Options.Encoder });
        w.Reset(into); // also clears what a record that threw left behind
        if (record is IJsonWritable own)
        {
            own.WriteJson(w);
        }
        else
        {
            JsonSerializer.Serialize(w, record, record.GetType(), Options);
        }

        w.Flush();
    }

    /// <summary>A new record read from <paramref name="json"/>.</summary>
    /// <exception cref="JsonParseException">The text is not a JSON object that fits <typeparamref name="T"/>.</exception>
    public static T FromJson<T>(string? json) => (T)FromJson(json, typeof(T));

    /// <inheritdoc cref="FromJson{T}(string)"/>
    public static object FromJson(string? json, Type type)
    {
        RequireObject(json);
        try
        {
            return JsonSerializer.Deserialize(json!, type, Options)
                ?? throw new JsonParseException($"JSON text gave no {type.Name}");
        }
        catch (JsonException e)
        {
            throw Malformed(e);
        }
    }

    /// <summary>Reads <paramref name="json"/> without throwing; false (and the default) when it is malformed.</summary>
    public static bool TryFromJson<T>(string? json, [NotNullWhen(true)] out T? record)
    {
        try
        {
            record = FromJson<T>(json)!;
            return true;
        }
        catch (JsonParseException)
        {
            record = default;
            return false;
        }
    }

    /// <summary>Sets the fields of <paramref name="record"/> that <paramref name="json"/> names; the others keep their values.</summary>
    /// <exception cref="JsonParseException">The text is not a JSON object that fits the record; fields read before the fault keep their new values.</exception>
    public static void FromJsonOverwrite(string? json, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        RequireObject(json);
        JsonTypeInfo info = Options.GetTypeInfo(record.GetType());
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            throw new ArgumentException($"{record.GetType().Name} is not a record with fields", nameof(record));
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(json!);
            foreach (JsonProperty member in doc.RootElement.EnumerateObject())
            {
                JsonPropertyInfo? field = Find(info, member.Name);
                if (field?.Set is null)
                {
                    continue;
                }

                field.Set(record, member.Value.Deserialize(field.PropertyType, Options));
            }
        }
        catch (JsonException e)
        {
            throw Malformed(e);
        }
    }

    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        foreach (JsonPropertyInfo p in info.Properties)
        {
            if (p.Name == name)
            {
                return p;
            }
        }

        return null;
    }

    private static void RequireObject(string? json)
    {
        if (json is null)
        {
            throw new JsonParseException("JSON text is null");
        }

        int i = 0;
        while (i < json.Length && json[i] is ' ' or '\t' or '\n' or '\r')
        {
            i++;
        }

        if (i == json.Length || json[i] != '{')
        {
            throw new JsonParseException("JSON must represent an object");
        }
    }

    private static JsonParseException Malformed(JsonException e) => new($"Malformed JSON: {e.Message}", e);

    private static void KeepPublicFieldsInOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            JsonPropertyInfo p = info.Properties[i];
            if (p.AttributeProvider is not FieldInfo field || field.IsInitOnly || RefersToEngineObjects(field.FieldType))
            {
                info.Properties.RemoveAt(i);
                continue;
            }

            p.Order = DeclarationRank(field);
        }
    }

    // Base class fields first, then each class's fields in the order its source declares them
    // (the compiler emits field rows in declaration order).
    private static int DeclarationRank(FieldInfo field)
    {
        int depth = 0;
        for (Type? t = field.DeclaringType!.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }

        return (depth << 24) | (field.MetadataToken & 0x00FFFFFF);
    }

    private static bool RefersToEngineObjects(Type type)
    {
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return true;
        }

        if (type.IsArray)
        {
            return RefersToEngineObjects(type.GetElementType()!);
        }

        return type.IsGenericType && type.GetGenericArguments() is [Type element] && typeof(EngineObject).IsAssignableFrom(element);
    }
}

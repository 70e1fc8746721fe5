using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vimbledrop.Engine.Storage;

/// <summary>
/// JSON for plain data records (save games, settings assets, server payloads).
/// Only public instance fields are written, in declaration order (base class first), with no
/// whitespace. Lists and arrays become JSON arrays, nested plain classes become objects, and
/// <see cref="System.Numerics.Vector2"/>/<see cref="System.Numerics.Vector3"/>/<see cref="System.Numerics.Vector4"/>
/// and <see cref="Core.Color"/> become objects of lower-case components. Floats use the shortest
/// text that reads back to the same value. When reading, members missing from the text keep the
/// field's initial value and unknown members are ignored. Fields marked
/// <see cref="NonSerializedAttribute"/> are skipped. Types can hook
/// <see cref="System.Text.Json.Serialization.IJsonOnSerializing"/> and
/// <see cref="System.Text.Json.Serialization.IJsonOnDeserialized"/> to prepare or rebuild state.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Writes <paramref name="record"/> as compact JSON. Non-finite floats throw <see cref="ArgumentException"/>.</summary>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>Reads a record; malformed text throws <see cref="JsonException"/> or <see cref="FormatException"/>.</summary>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var value = JsonSerializer.Deserialize<T>(json, Options);
        if (value is null) throw new JsonException($"Expected a {typeof(T).Name} record but the text holds null.");
        return value;
    }

    /// <summary>Like <see cref="FromJson{T}"/> but reports malformed or missing text as false.</summary>
    public static bool TryFromJson<T>(string? json, out T? value)
    {
        value = default;
        if (json is null) return false;
        try
        {
            value = FromJson<T>(json);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException)
        {
            // ArgumentException covers rebuild failures such as a duplicate dictionary key.
            value = default;
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepFieldsInDeclarationOrder);

        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Non-ASCII text stays readable; quotes, backslashes and control characters are still escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new Vector4JsonConverter());
        options.Converters.Add(new ColorJsonConverter());
        options.Converters.Add(new FieldRecordConverterFactory());
        options.MakeReadOnly();
        return options;
    }

    private static void KeepFieldsInDeclarationOrder(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;

        var order = SerializableFields(typeInfo.Type);
        var kept = new List<(int Order, JsonPropertyInfo Property)>();
        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider is not FieldInfo field) continue;
            int index = order.FindIndex(f => SameField(f, field));
            if (index < 0) continue;
            property.Order = index;
            kept.Add((index, property));
        }

        typeInfo.Properties.Clear();
        foreach (var (_, property) in kept.OrderBy(k => k.Order)) typeInfo.Properties.Add(property);
    }

    private static bool SameField(FieldInfo a, FieldInfo b) =>
        a.MetadataToken == b.MetadataToken && a.Module == b.Module;

    /// <summary>Public instance fields that are written, base class first, each class in declaration order.</summary>
    internal static List<FieldInfo> SerializableFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            fields.AddRange(t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                .OrderBy(f => f.MetadataToken));
        }
        return fields;
    }
}

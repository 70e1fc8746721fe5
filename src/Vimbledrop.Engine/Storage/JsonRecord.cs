using System.Diagnostics.CodeAnalysis;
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
/// A trimmed or NativeAOT build cannot find fields by reflection: there the records come from a
/// source-generated context (<c>[JsonSourceGenerationOptions(IncludeFields = true)]</c>, one
/// <c>[JsonSerializable]</c> per stored record) passed to <see cref="OptionsFor"/>, and the
/// overloads taking those options write the same text.
/// </summary>
public static class JsonRecord
{
    private const string ReflectionOnly = "Finds the record's fields by reflection; a trimmed build passes the options of a source-generated context (JsonRecord.OptionsFor).";

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the reflection overloads, which carry the same warning, use these options.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only the reflection overloads, which carry the same warning, use these options.")]
    private static readonly JsonSerializerOptions Options = CreateOptions(new DefaultJsonTypeInfoResolver(), byReflection: true);

    /// <summary>The options that write the records of a source-generated context as this class does:
    /// public fields only, base class first, each class in declaration order.</summary>
    public static JsonSerializerOptions OptionsFor(IJsonTypeInfoResolver generated) => CreateOptions(generated, byReflection: false);

    /// <summary>Writes <paramref name="record"/> as compact JSON. Non-finite floats throw <see cref="ArgumentException"/>.</summary>
    [RequiresUnreferencedCode(ReflectionOnly)]
    [RequiresDynamicCode(ReflectionOnly)]
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>Writes <paramref name="record"/> through options from <see cref="OptionsFor"/>.</summary>
    public static string ToJson<T>(T record, JsonSerializerOptions options) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));
    }

    /// <summary>Reads a record; malformed text throws <see cref="JsonException"/> or <see cref="FormatException"/>.</summary>
    [RequiresUnreferencedCode(ReflectionOnly)]
    [RequiresDynamicCode(ReflectionOnly)]
    public static T FromJson<T>(string json) => FromJson<T>(json, Options);

    /// <summary>Reads a record through options from <see cref="OptionsFor"/> (or the reflection ones).</summary>
    public static T FromJson<T>(string json, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(json);
        var value = JsonSerializer.Deserialize(json, (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));
        if (value is null) throw new JsonException($"Expected a {typeof(T).Name} record but the text holds null.");
        return value;
    }

    /// <summary>Like <see cref="FromJson{T}(string)"/> but reports malformed or missing text as false.</summary>
    [RequiresUnreferencedCode(ReflectionOnly)]
    [RequiresDynamicCode(ReflectionOnly)]
    public static bool TryFromJson<T>(string? json, out T? value) => TryFromJson(json, Options, out value);

    /// <summary>Like <see cref="FromJson{T}(string, JsonSerializerOptions)"/> but reports malformed or missing text as false.</summary>
    public static bool TryFromJson<T>(string? json, JsonSerializerOptions options, out T? value)
    {
        value = default;
        if (json is null) return false;
        try
        {
            value = FromJson<T>(json, options);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException)
        {
            // ArgumentException covers rebuild failures such as a duplicate dictionary key.
            value = default;
            return false;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The field-record converter is added only to the reflection options.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The field-record converter is added only to the reflection options.")]
    private static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver resolver, bool byReflection)
    {
        if (resolver is DefaultJsonTypeInfoResolver reflection) reflection.Modifiers.Add(KeepFieldsInDeclarationOrder);
        else resolver = resolver.WithAddedModifier(KeepGeneratedFieldsInDeclarationOrder);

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
        if (byReflection) options.Converters.Add(new FieldRecordConverterFactory());
        options.MakeReadOnly();
        return options;
    }

    // A generated context lists each class's members in declaration order, the derived class's
    // first: keep the fields (not properties, not [NonSerialized]) and put the base class first.
    private static void KeepGeneratedFieldsInDeclarationOrder(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        var kept = typeInfo.Properties
            .Select((property, index) => (property, index))
            .Where(p => p.property.AttributeProvider is FieldInfo field && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
            .OrderBy(p => Depth(p.property.DeclaringType))
            .ThenBy(p => p.index)
            .Select(p => p.property)
            .ToList();
        typeInfo.Properties.Clear();
        for (int i = 0; i < kept.Count; i++)
        {
            kept[i].Order = i;
            typeInfo.Properties.Add(kept[i]);
        }
    }

    private static int Depth(Type type)
    {
        int depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType) depth++;
        return depth;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Used by the reflection options only.")]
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
    [RequiresUnreferencedCode(ReflectionOnly)]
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

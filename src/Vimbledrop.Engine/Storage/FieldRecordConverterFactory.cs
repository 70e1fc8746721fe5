/*
 * Reads and writes collection classes as JSON objects made of their fields. The factory's type
 * check picks the classes, and for each one it builds a converter that works from the field list
 * JsonRecord gives. Field values go back through the serializer with the same options, so nested
 * records are handled alike.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vimbledrop.Engine.Storage;

/// <summary>
/// Collection classes that declare their own public fields (such as a dictionary that keeps its
/// pairs in key and value lists) are records too: they are written as an object of those fields
/// rather than as a collection. Plain lists, arrays and dictionaries are left to the defaults.
/// </summary>
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Added to JsonRecord's reflection options only, whose entry points carry the warning.")]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2091", Justification = "Added to JsonRecord's reflection options only, whose entry points carry the warning.")]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Added to JsonRecord's reflection options only, whose entry points carry the warning.")]
internal sealed class FieldRecordConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// The cheap checks come first, so fields are looked up only for concrete collection classes,
    /// which Read can try to instantiate.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        !typeToConvert.IsArray
        && typeToConvert != typeof(string)
        && !typeToConvert.IsValueType
        && !typeToConvert.IsAbstract
        && typeof(IEnumerable).IsAssignableFrom(typeToConvert)
        && JsonRecord.SerializableFields(typeToConvert).Count > 0;

    /// <summary>
    /// The type is known only at run time, so the generic converter is closed by reflection;
    /// refusing value types above satisfies its class constraint.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(FieldRecordConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class FieldRecordConverter<T> : JsonConverter<T> where T : class
    {
        private readonly List<FieldInfo> _fields = JsonRecord.SerializableFields(typeof(T));

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A JSON null does not get here, as the serializer handles it for reference types.
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException($"Expected an object for {typeof(T).Name}, found {reader.TokenType}.");

            // Needs a public parameterless constructor; fields missing from the JSON keep the
            // values it set.
            var record = Activator.CreateInstance<T>();

            while (reader.Read())
            {
                // The serializer leaves this callback to custom converters; it runs once every
                // field is set.
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    (record as IJsonOnDeserialized)?.OnDeserialized();
                    return record;
                }
                if (reader.TokenType != JsonTokenType.PropertyName)
                    throw new JsonException($"Unexpected {reader.TokenType} inside {typeof(T).Name}.");

                string? name = reader.GetString();
                reader.Read();
                var field = _fields.Find(f => f.Name == name);
                if (field is null || field.IsInitOnly)
                {
                    // Skips a nested object or array whole, so the next Read lands on a name or
                    // the closing brace.
                    reader.Skip();
                    continue;
                }
                // With a repeated name the last value wins: {"a":1,"a":2} leaves 2.
                field.SetValue(record, JsonSerializer.Deserialize(ref reader, field.FieldType, options));
            }
            throw new JsonException($"Unterminated {typeof(T).Name} object.");
        }

        /// <summary>
        /// OnSerializing runs before any field is read, so it can still fill them.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            (value as IJsonOnSerializing)?.OnSerializing();
            writer.WriteStartObject();
            foreach (var field in _fields)
            {
                writer.WritePropertyName(field.Name);
                // Uses the declared type, as Read does.
                JsonSerializer.Serialize(writer, field.GetValue(value), field.FieldType, options);
            }
            writer.WriteEndObject();
        }
    }
}

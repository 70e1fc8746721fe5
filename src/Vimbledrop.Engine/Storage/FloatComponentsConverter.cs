/*
 * Converts vectors and colours to and from JSON objects with one number per named component. The
 * generic base class does the token handling, while each sealed subclass supplies the names, the
 * defaults and the Split and Join that map its struct to a span. Index i means the same component
 * in all four, so adding or reordering one means changing them together. JsonRecord registers one
 * instance of each subclass in its shared options, so a converter keeps no state between calls.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Storage;

/// <summary>Writes a small float struct as an object of named components, e.g. {"x":1,"y":2}.</summary>
internal abstract class FloatComponentsConverter<T> : JsonConverter<T>
{
    private readonly string[] _names;
    /// <summary>
    /// Parallel to _names; a longer array would make the copy in Read throw.
    /// </summary>
    private readonly float[] _defaults;

    protected FloatComponentsConverter(string[] names, float[] defaults)
    {
        _names = names;
        _defaults = defaults;
    }

    protected abstract void Split(T value, Span<float> components);
    protected abstract T Join(ReadOnlySpan<float> components);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"Expected an object for {typeof(T).Name}, found {reader.TokenType}.");

        // Starting from a copy of the defaults lets absent components keep them and leaves the
        // shared array untouched.
        Span<float> components = stackalloc float[_names.Length];
        _defaults.CopyTo(components);

        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return Join(components);
            if (reader.TokenType != JsonTokenType.PropertyName)
                throw new JsonException($"Unexpected {reader.TokenType} inside {typeof(T).Name}.");

            // The match is case-sensitive, so "X" counts as unknown; a repeated name overwrites
            // the earlier value.
            int index = Array.IndexOf(_names, reader.GetString());
            reader.Read();
            if (index < 0)
            {
                // Steps over a nested object or array whole, so its inner EndObject cannot end
                // this loop early.
                reader.Skip();
                continue;
            }
            // The token type is tested first because TryGetSingle throws on non-numbers; the
            // finite test rejects values such as 1e39 that overflow to infinity.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var v) || !float.IsFinite(v))
                throw new JsonException($"Component \"{_names[index]}\" of {typeof(T).Name} is not a finite number.");
            components[index] = v;
        }
        throw new JsonException($"Unterminated {typeof(T).Name} object.");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        Span<float> components = stackalloc float[_names.Length];
        Split(value, components);
        writer.WriteStartObject();
        // WriteNumber throws ArgumentException on NaN or infinity.
        for (int i = 0; i < _names.Length; i++) writer.WriteNumber(_names[i], components[i]);
        writer.WriteEndObject();
    }
}

internal sealed class Vector2JsonConverter() : FloatComponentsConverter<Vector2>(["x", "y"], [0f, 0f])
{
    protected override void Split(Vector2 v, Span<float> c) { c[0] = v.X; c[1] = v.Y; }
    protected override Vector2 Join(ReadOnlySpan<float> c) => new(c[0], c[1]);
}

internal sealed class Vector3JsonConverter() : FloatComponentsConverter<Vector3>(["x", "y", "z"], [0f, 0f, 0f])
{
    protected override void Split(Vector3 v, Span<float> c) { c[0] = v.X; c[1] = v.Y; c[2] = v.Z; }
    protected override Vector3 Join(ReadOnlySpan<float> c) => new(c[0], c[1], c[2]);
}

internal sealed class Vector4JsonConverter() : FloatComponentsConverter<Vector4>(["x", "y", "z", "w"], [0f, 0f, 0f, 0f])
{
    protected override void Split(Vector4 v, Span<float> c) { c[0] = v.X; c[1] = v.Y; c[2] = v.Z; c[3] = v.W; }
    protected override Vector4 Join(ReadOnlySpan<float> c) => new(c[0], c[1], c[2], c[3]);
}

/// <summary>
/// Alpha defaults to 1, so {"r":1} reads as (1, 0, 0, 1).
/// </summary>
internal sealed class ColorJsonConverter() : FloatComponentsConverter<Color>(["r", "g", "b", "a"], [0f, 0f, 0f, 1f])
{
    protected override void Split(Color v, Span<float> c) { c[0] = v.r; c[1] = v.g; c[2] = v.b; c[3] = v.a; }
    protected override Color Join(ReadOnlySpan<float> c) => new(c[0], c[1], c[2], c[3]);
}

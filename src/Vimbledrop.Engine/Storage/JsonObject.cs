using System.Globalization;
using System.Text;

namespace Vimbledrop.Engine.Storage;

/// <summary>
/// A small JSON tree for request parameters and service replies. Objects keep their fields in the
/// order they were added or read. Numbers are kept in double precision and read as 32-bit floats
/// through <see cref="NumberValue"/>. Strings read from JSON text
/// keep their escape sequences as written (a name sent as "\uD64D" reads as those six characters),
/// so callers decide what to decode. <see cref="Parse"/> never throws: text that is null, empty,
/// not JSON or nested deeper than <see cref="MaxDepth"/> reads as an object without fields.
/// </summary>
public sealed class JsonObject
{
    /// <summary>Deepest nesting of arrays and objects that <see cref="Parse"/> accepts.</summary>
    public const int MaxDepth = 64;

    private static readonly IReadOnlyList<JsonObject> NoItems = Array.Empty<JsonObject>();
    private static readonly IReadOnlyList<string> NoKeys = Array.Empty<string>();

    private JsonNodeType _type;
    private string? _str;
    private bool _strIsEscaped; // true when _str is JSON source text (read), false when it is a plain value (added)
    private double _exact; // a number node's value as read or added; its float view is NumberValue
    private bool _bool;
    private List<string>? _keys;
    private List<bool>? _keysEscaped; // per field: the name is JSON source text (read) rather than a plain value
    private List<JsonObject>? _items;

    private JsonObject(JsonNodeType type)
    {
        _type = type;
        if (type is JsonNodeType.Object) { _keys = new(); _keysEscaped = new(); _items = new(); }
        else if (type is JsonNodeType.Array) _items = new();
    }

    /// <summary>A new object without fields.</summary>
    public static JsonObject Create() => new(JsonNodeType.Object);

    /// <summary>A new node that prints as <c>null</c>.</summary>
    public static JsonObject Null => new(JsonNodeType.Null);

    public JsonNodeType Type => _type;
    public bool IsNull => _type == JsonNodeType.Null;
    public bool IsString => _type == JsonNodeType.String;
    public bool IsNumber => _type == JsonNodeType.Number;
    public bool IsBool => _type == JsonNodeType.Bool;
    public bool IsObject => _type == JsonNodeType.Object;
    public bool IsArray => _type == JsonNodeType.Array;

    /// <summary>The string of a string node (escapes as read), else null.</summary>
    public string? StringValue => _type == JsonNodeType.String ? _str : null;

    /// <summary>The number of a number node, else 0.</summary>
    public float NumberValue => _type == JsonNodeType.Number ? (float)_exact : 0f;

    /// <summary>The number of a number node as read, in double precision (exact for integers up to 2^53), else 0.</summary>
    public double DoubleValue => _type == JsonNodeType.Number ? _exact : 0d;

    /// <summary>The value of a boolean node, else false.</summary>
    public bool BoolValue => _type == JsonNodeType.Bool && _bool;

    /// <summary>The elements of an array or the field values of an object, in order; empty for other nodes.</summary>
    public IReadOnlyList<JsonObject> List => _items ?? NoItems;

    /// <summary>The field names of an object, in order (escapes as read); empty for other nodes.</summary>
    public IReadOnlyList<string> Keys => _keys ?? NoKeys;

    public int Count => _items?.Count ?? 0;

    /// <summary>The element (array) or field value (object) at <paramref name="index"/>; null when out of range.</summary>
    public JsonObject? this[int index] => _items is not null && index >= 0 && index < _items.Count ? _items[index] : null;

    /// <summary>The same as <see cref="GetField"/>.</summary>
    public JsonObject? this[string name] => GetField(name);

    public bool HasField(string name) => IndexOf(name) >= 0;

    /// <summary>The value of the first field called <paramref name="name"/>, or null.</summary>
    public JsonObject? GetField(string name)
    {
        var i = IndexOf(name);
        return i >= 0 ? _items![i] : null;
    }

    public JsonObject AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Add(name, new JsonObject(JsonNodeType.String) { _str = value });
    }

    /// <summary>Adds an integer; <see cref="NumberValue"/> reads it back as a 32-bit float, <see cref="DoubleValue"/> exactly.</summary>
    public JsonObject AddField(string name, int value) => Add(name, new JsonObject(JsonNodeType.Number) { _exact = value });

    public JsonObject AddField(string name, bool value) => Add(name, new JsonObject(JsonNodeType.Bool) { _bool = value });

    public JsonObject AddField(string name, JsonObject value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Add(name, value);
    }

    private JsonObject Add(string name, JsonObject value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_type == JsonNodeType.Null) { _type = JsonNodeType.Object; _keys = new(); _keysEscaped = new(); _items = new(); }
        if (_type != JsonNodeType.Object) throw new InvalidOperationException($"Fields can only be added to an object, not to a {_type} node.");
        _keys!.Add(name);
        _keysEscaped!.Add(false);
        _items!.Add(value);
        return this;
    }

    private int IndexOf(string name)
    {
        if (_keys is null) return -1;
        for (int i = 0; i < _keys.Count; i++)
            if (string.Equals(_keys[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Compact JSON text: no whitespace; characters outside ASCII are written as they are.</summary>
    public string Print()
    {
        var sb = new StringBuilder();
        Print(sb);
        return sb.ToString();
    }

    public override string ToString() => Print();

    private void Print(StringBuilder sb)
    {
        switch (_type)
        {
            case JsonNodeType.Null: sb.Append("null"); break;
            case JsonNodeType.Bool: sb.Append(_bool ? "true" : "false"); break;
            case JsonNodeType.Number: PrintNumber(sb, (float)_exact, _exact); break;
            case JsonNodeType.String: PrintString(sb, _str!, _strIsEscaped); break;
            case JsonNodeType.Array:
                sb.Append('[');
                for (int i = 0; i < _items!.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    _items[i].Print(sb);
                }
                sb.Append(']');
                break;
            case JsonNodeType.Object:
                sb.Append('{');
                for (int i = 0; i < _items!.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    PrintString(sb, _keys![i], _keysEscaped![i]);
                    sb.Append(':');
                    _items[i].Print(sb);
                }
                sb.Append('}');
                break;
        }
    }

    private static void PrintNumber(StringBuilder sb, float n, double exact)
    {
        if (!float.IsFinite(n)) { sb.Append("null"); return; }
        // Whole numbers print as read or added (a score of 123456789 stays 123456789).
        if (exact == Math.Floor(exact) && Math.Abs(exact) < 1e15) { sb.Append(((long)exact).ToString(CultureInfo.InvariantCulture)); return; }
        if (n == MathF.Floor(n) && MathF.Abs(n) < 1e15f) sb.Append(((long)n).ToString(CultureInfo.InvariantCulture));
        else sb.Append(n.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void PrintString(StringBuilder sb, string s, bool alreadyEscaped)
    {
        sb.Append('"');
        if (alreadyEscaped) sb.Append(s);
        else
        {
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                switch (c)
                {
                    case '"': sb.Append("\\\""); break;
                    case '\\': sb.Append("\\\\"); break;
                    case '\n': sb.Append("\\n"); break;
                    case '\r': sb.Append("\\r"); break;
                    case '\t': sb.Append("\\t"); break;
                    case '\b': sb.Append("\\b"); break;
                    case '\f': sb.Append("\\f"); break;
                    default:
                        bool loneSurrogate = char.IsHighSurrogate(c)
                            ? i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])
                            : char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(s[i - 1]));
                        if (c < 0x20 || loneSurrogate) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        else sb.Append(c);
                        break;
                }
            }
        }
        sb.Append('"');
    }

    /// <summary>Reads JSON text. Never throws; anything unreadable yields an object without fields.</summary>
    public static JsonObject Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Create();
        var reader = new Reader(text);
        return reader.TryReadDocument(out var node) ? node : Create();
    }

    private ref struct Reader(string text)
    {
        private readonly string _s = text;
        private int _pos;

        public bool TryReadDocument(out JsonObject node)
        {
            SkipWhitespace();
            if (!TryReadValue(0, out node)) return false;
            SkipWhitespace();
            return _pos == _s.Length;
        }

        private bool TryReadValue(int depth, out JsonObject node)
        {
            node = null!;
            if (_pos >= _s.Length) return false;
            switch (_s[_pos])
            {
                case '{': return TryReadObject(depth + 1, out node);
                case '[': return TryReadArray(depth + 1, out node);
                case '"':
                    if (!TryReadString(out var str)) return false;
                    node = new JsonObject(JsonNodeType.String) { _str = str, _strIsEscaped = true };
                    return true;
                case 't': return TryLiteral("true", new JsonObject(JsonNodeType.Bool) { _bool = true }, out node);
                case 'f': return TryLiteral("false", new JsonObject(JsonNodeType.Bool) { _bool = false }, out node);
                case 'n': return TryLiteral("null", new JsonObject(JsonNodeType.Null), out node);
                default: return TryReadNumber(out node);
            }
        }

        private bool TryReadObject(int depth, out JsonObject node)
        {
            node = null!;
            if (depth > MaxDepth) return false;
            var obj = new JsonObject(JsonNodeType.Object);
            _pos++; // {
            SkipWhitespace();
            if (Peek() == '}') { _pos++; node = obj; return true; }
            while (true)
            {
                SkipWhitespace();
                if (Peek() != '"' || !TryReadString(out var key)) return false;
                SkipWhitespace();
                if (Peek() != ':') return false;
                _pos++;
                SkipWhitespace();
                if (!TryReadValue(depth, out var value)) return false;
                obj._keys!.Add(key);
                obj._keysEscaped!.Add(true);
                obj._items!.Add(value);
                SkipWhitespace();
                var c = Peek();
                _pos++;
                if (c == '}') { node = obj; return true; }
                if (c != ',') return false;
            }
        }

        private bool TryReadArray(int depth, out JsonObject node)
        {
            node = null!;
            if (depth > MaxDepth) return false;
            var arr = new JsonObject(JsonNodeType.Array);
            _pos++; // [
            SkipWhitespace();
            if (Peek() == ']') { _pos++; node = arr; return true; }
            while (true)
            {
                SkipWhitespace();
                if (!TryReadValue(depth, out var value)) return false;
                arr._items!.Add(value);
                SkipWhitespace();
                var c = Peek();
                _pos++;
                if (c == ']') { node = arr; return true; }
                if (c != ',') return false;
            }
        }

        // The text between the quotes, escapes checked but kept as written.
        private bool TryReadString(out string value)
        {
            value = "";
            int start = ++_pos;
            while (_pos < _s.Length)
            {
                char c = _s[_pos];
                if (c == '"')
                {
                    value = _s[start.._pos];
                    _pos++;
                    return true;
                }
                if (c < 0x20) return false;
                if (c == '\\')
                {
                    if (_pos + 1 >= _s.Length) return false;
                    char e = _s[_pos + 1];
                    if (e == 'u')
                    {
                        if (_pos + 6 > _s.Length) return false;
                        for (int k = _pos + 2; k < _pos + 6; k++)
                            if (!char.IsAsciiHexDigit(_s[k])) return false;
                        _pos += 6;
                        continue;
                    }
                    if (e is not ('"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't')) return false;
                    _pos += 2;
                    continue;
                }
                _pos++;
            }
            return false;
        }

        private bool TryReadNumber(out JsonObject node)
        {
            node = null!;
            int start = _pos;
            if (Peek() == '-') _pos++;
            if (Peek() == '0') _pos++;
            else if (Peek() is >= '1' and <= '9') { while (Peek() is >= '0' and <= '9') _pos++; }
            else return false;
            if (Peek() == '.')
            {
                _pos++;
                if (Peek() is not (>= '0' and <= '9')) return false;
                while (Peek() is >= '0' and <= '9') _pos++;
            }
            if (Peek() is 'e' or 'E')
            {
                _pos++;
                if (Peek() is '+' or '-') _pos++;
                if (Peek() is not (>= '0' and <= '9')) return false;
                while (Peek() is >= '0' and <= '9') _pos++;
            }
            if (!double.TryParse(_s.AsSpan(start, _pos - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
            node = new JsonObject(JsonNodeType.Number) { _exact = d };
            return true;
        }

        private bool TryLiteral(string word, JsonObject value, out JsonObject node)
        {
            node = value;
            if (string.CompareOrdinal(_s, _pos, word, 0, word.Length) != 0) return false;
            _pos += word.Length;
            return true;
        }

        private char Peek() => _pos < _s.Length ? _s[_pos] : '\0';

        private void SkipWhitespace()
        {
            while (_pos < _s.Length && _s[_pos] is ' ' or '\t' or '\n' or '\r') _pos++;
        }
    }
}

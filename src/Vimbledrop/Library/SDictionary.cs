using System.Text.Json.Serialization;

namespace Vimbledrop.Library;

/// <summary>
/// A dictionary that saves as a record of two parallel lists, <c>{"keys":[…],"values":[…]}</c>.
/// The lists are filled just before writing and turned back into pairs just after reading.
/// </summary>
public class SDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IJsonOnSerializing, IJsonOnDeserialized
    where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();

    /// <summary>Copies every pair, in enumeration order, into <see cref="keys"/> and <see cref="values"/>.</summary>
    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var pair in this)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    /// <summary>Rebuilds the pairs from the lists. Mismatched lists throw <see cref="FormatException"/>;
    /// a repeated key throws <see cref="ArgumentException"/> as <see cref="Dictionary{TKey,TValue}.Add"/> does.</summary>
    public void OnAfterDeserialize()
    {
        Clear();
        keys ??= new();
        values ??= new();
        if (keys.Count != values.Count)
        {
            throw new FormatException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "There are {0} keys and {1} values after deserialization. Make sure that both key and value types are serializable.",
                keys.Count, values.Count));
        }
        for (int i = 0; i < keys.Count; i++) Add(keys[i], values[i]);
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();
    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}

using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Storage;

/// <summary>
/// The current host's settings store. The game sets <see cref="Store"/> to a store in its data
/// folder at start-up; until then (and in tests) an in-memory store stands in.
/// </summary>
public static class Prefs
{
    private static readonly HostLocal<PrefsStore> Host = new(() => new PrefsStore(null));
    private static PrefsStore _store => Host.Value;

    /// <summary>The settings store of a given host (an object that belongs to one reads its own).</summary>
    public static PrefsStore Of(HostState host) => Host[host];

    public static PrefsStore Store
    {
        get => Host.Value;
        set => Host.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);

    public static void Save() => _store.Save();
}

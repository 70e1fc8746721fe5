using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Library;

/// <summary>
/// The studio's shared settings asset (encryption keys for saved data and server traffic), read from
/// <c>Assets/Resources/TavrixSettings.json</c> when the build ships one. The key values are secrets:
/// they are never written to the log.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The carried asset keeps its field names beside the properties that read them (instance/Instance, rijndaelKey/RijndaelKey …).")]
public class TavrixSettings
{
    public const string SettingsAssetName = "TavrixSettings";
    public const string SettingsPath = "Tavrix/Resources";
    public const string SettingsAssetExtension = ".asset";

    public delegate void OnChangeCallback();

    public string rijndaelKey = "";
    public string rijndaelIV = "";
    public string xorKey = "";

    /// <summary>The settings currently held, or null when none has been loaded or created yet.</summary>
    public static TavrixSettings? instance { get => S.Instance; set => S.Instance = value; }

    public static List<OnChangeCallback> onChangeCallbacks => S.OnChange;

    private static readonly HostLocal<State> PerHost = new(() => new State());

    private sealed class State
    {
        public TavrixSettings? Instance;
        public readonly List<OnChangeCallback> OnChange = new();
    }

    private static State S => PerHost.Value;

    /// <summary>Path of the shipped settings file.</summary>
    public static string AssetFilePath => AssetPaths.Combine("Resources", SettingsAssetName + ".json");

    /// <summary>The held settings, loading the shipped file when none is held; null when there is no readable file.</summary>
    public static TavrixSettings? NullableInstance
    {
        get
        {
            instance ??= Load();
            return instance;
        }
    }

    /// <summary>The held settings; when there is no readable file an empty in-memory set is created and held.</summary>
    public static TavrixSettings Instance => NullableInstance ?? (instance = new TavrixSettings());

    public static string RijndaelKey
    {
        get => Instance.rijndaelKey;
        set => Change(ref Instance.rijndaelKey, value);
    }

    public static string RijndaelIV
    {
        get => Instance.rijndaelIV;
        set => Change(ref Instance.rijndaelIV, value);
    }

    public static string XorKey
    {
        get => Instance.xorKey;
        set => Change(ref Instance.xorKey, value);
    }

    /// <summary>Tells every registered callback, in registration order, that a setting changed.</summary>
    public static void SettingsChanged()
    {
        // A callback may register or unregister others; call the ones present when the change happened.
        foreach (var callback in onChangeCallbacks.ToArray()) callback();
    }

    public static void RegisterChangeEventCallback(OnChangeCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        onChangeCallbacks.Add(callback);
    }

    public static void UnregisterChangeEventCallback(OnChangeCallback callback) => onChangeCallbacks.Remove(callback);

    private static void Change(ref string field, string value)
    {
        value ??= "";
        if (string.Equals(field, value, StringComparison.Ordinal)) return;
        field = value;
        SettingsChanged();
    }

    private static TavrixSettings? Load()
    {
        string path = AssetFilePath;
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{SettingsAssetName}: cannot read '{path}' ({e.GetType().Name}).");
            return null;
        }

        if (!JsonRecord.TryFromJson<TavrixSettings>(text, SettingsRecords.Records, out var settings) || settings is null)
        {
            // Only the path: the file holds secrets.
            Log.Warning($"{SettingsAssetName}: '{path}' is not a valid settings file; ignoring it.");
            return null;
        }

        settings.rijndaelKey ??= "";
        settings.rijndaelIV ??= "";
        settings.xorKey ??= "";
        return settings;
    }
}

/// <summary>The settings asset, read by <see cref="JsonRecord"/> through <see cref="Records"/>.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(TavrixSettings))]
internal sealed partial class SettingsRecords : System.Text.Json.Serialization.JsonSerializerContext
{
    // Made on first use: the generated Default is set by a static initialiser of another part.
    private static readonly Lazy<System.Text.Json.JsonSerializerOptions> LazyRecords = new(MakeRecords);
    public static System.Text.Json.JsonSerializerOptions Records => LazyRecords.Value;
    private static System.Text.Json.JsonSerializerOptions MakeRecords() => JsonRecord.OptionsFor(Default);
}

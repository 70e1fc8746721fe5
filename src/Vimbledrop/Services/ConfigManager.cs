using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform.RemoteConfig;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Services;

/// <summary>
/// The game values the studio can change without a new build. Fields start at the built-in
/// defaults; code reads them at the moment of use, so late values take effect from then on.
/// Values come from the remote-configuration document at <see cref="Define.RemoteConfigUrl"/> and
/// from <see cref="Define.REMOTE_CONFIG_FILE"/> in the data folder (the file wins key by key);
/// while the game runs, edits of that file arrive as live updates.
/// </summary>
public sealed class ConfigManager : TXSingleton<ConfigManager>
{
    public const string KEY_MAX_HAMMER_USE = "MAX_HAMMER_USE";
    public const string KEY_USE_TITLE_SCENE = "USE_TITLE_SCENE";
    public const string KEY_DEFAULT_SKIN = "DEFAULT_SKIN";

    // Written by the live-update handler (possibly on another thread); read on the main thread.
    public volatile int MAX_HAMMER_USE = 1;
    public volatile bool USE_TITLE_SCENE;
    public volatile int DEFAULT_SKIN = 2;
    public volatile bool isFetched;
    private bool isListenerInit;

    /// <summary>Most hammer revives a remote value may allow in one game.</summary>
    public const int MAX_HAMMER_USE_LIMIT = 100;

    private const int DefaultHammerUse = 1, DefaultSkin = Define.DEFAULT_SKIN;
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);

    private RemoteConfigService? _service;

    /// <summary>The task of the start-up fetch begun by <see cref="StartInit"/>, or null before it.</summary>
    public Task? InitTask { get; private set; }

    /// <summary>The remote-configuration service behind the fields (made on first use).</summary>
    internal RemoteConfigService Service => _service ??= new RemoteConfigService(
        Define.RemoteConfigUrl,
        Prefs.Store.DataDir is { } dir ? Path.Combine(dir, Define.REMOTE_CONFIG_FILE) : null);

    /// <summary>
    /// Begins <see cref="InitAsync"/> once per run and returns its task, which never fails: an error
    /// of the service is caught and written to the log as a warning. The game does not wait on it;
    /// code that must (the launch, tests) awaits the task or watches <see cref="isFetched"/>.
    /// </summary>
    public Task StartInit() => InitTask ??= RunInit();

    private async Task RunInit()
    {
        try { await InitAsync(); }
        catch (Exception e) { Log.Warning($"Remote config could not be set up: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// Registers the defaults, fetches, activates and copies the values, then subscribes to live
    /// updates. Resumes on the main thread after each step. Without network or file the fields keep
    /// their defaults and <see cref="isFetched"/> stays false.
    /// </summary>
    public async Task InitAsync()
    {
        var service = Service;
        var defaults = new Dictionary<string, object>
        {
            [KEY_MAX_HAMMER_USE] = MAX_HAMMER_USE,
            [KEY_USE_TITLE_SCENE] = USE_TITLE_SCENE,
            [KEY_DEFAULT_SKIN] = DEFAULT_SKIN,
        };
        await service.SetDefaultsAsync(defaults).OnMainThread();

        var fetch = service.FetchAsync();
        try { await fetch.OnMainThread(); }
        finally { Log.Error($"Remote config fetch finished: {fetch.Status}"); }

        if (service.LastFetchStatus == LastFetchStatus.Success)
        {
            await service.ActivateAsync().OnMainThread();
            FetchValues();
        }

        // Listen even when nothing was readable at start: a file written later is a live update.
        if (!isListenerInit && !IsDestroyed)
        {
            service.ConfigUpdated += ConfigUpdateListenerEventHandler;
            isListenerInit = true;
        }
    }

    /// <summary>The local file's boolean for <paramref name="key"/>, read at once (null without one).</summary>
    public bool? PeekLocalBool(string key) => Service.PeekFileBool(key);

    private void FetchValues()
    {
        var service = Service;
        MAX_HAMMER_USE = InRange(KEY_MAX_HAMMER_USE, service.GetLong(KEY_MAX_HAMMER_USE), 0, MAX_HAMMER_USE_LIMIT, DefaultHammerUse);
        USE_TITLE_SCENE = service.GetBool(KEY_USE_TITLE_SCENE);
        DEFAULT_SKIN = InRange(KEY_DEFAULT_SKIN, service.GetLong(KEY_DEFAULT_SKIN), 0, Game.BallSkin.Count - 1, DefaultSkin);
        isFetched = true;
        Log.Warning("Remote config fetched");
    }

    /// <summary>A remote integer within [min, max]; anything else keeps the built-in default and is logged once per value.</summary>
    private int InRange(string key, long value, int min, int max, int fallback)
    {
        if (value >= min && value <= max) return (int)value;
        lock (_refused)
            if (_refused.Add(key + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                Log.Warning($"Remote config: {key} = {value} is outside {min}…{max}; keeping {fallback}");
        return fallback;
    }

    // Runs on the service's thread: it only logs and writes the plain value fields.
    private void ConfigUpdateListenerEventHandler(object? sender, ConfigUpdateEventArgs args)
    {
        if (args.Error != RemoteConfigError.None)
        {
            Log.Error($"Error occurred while listening: {args.Error}");
            return;
        }
        Log.Warning("Updated keys: " + string.Join(", ", args.UpdatedKeys));
        _ = ApplyUpdate();
    }

    private async Task ApplyUpdate()
    {
        try
        {
            await Service.ActivateAsync().ConfigureAwait(false);
            FetchValues();
        }
        catch (Exception e)
        {
            Log.Error($"Remote config update failed: {e}");
        }
    }

    protected override void OnDestroy()
    {
        if (isListenerInit && _service is not null)
        {
            _service.ConfigUpdated -= ConfigUpdateListenerEventHandler;
            isListenerInit = false;
        }
        _service?.Dispose();
    }
}

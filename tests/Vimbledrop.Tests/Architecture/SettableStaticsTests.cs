using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vimbledrop.Tests.Architecture;

/// <summary>
/// State belongs to a host: no assembly of ours keeps a value that can change in a static, so
/// several games run side by side in one process and tests run in parallel. Per-host state lives
/// in a <c>HostLocal&lt;T&gt;</c>; what stays static is listed below with its reason.
/// </summary>
public class SettableStaticsTests
{
    private static readonly string[] Ours =
    [
        "Vimbledrop", "Vimbledrop.Engine", "Vimbledrop.Engine.Raylib", "Vimbledrop.Platform.Native",
        "Vimbledrop.Protocol", "Vimbledrop.Server",
    ];

    /// <summary>Statics that may change, by "Type.member" (nested types with '+'), each with its reason.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Vimbledrop.Engine.Core.HostState.t_running"] = "the current-host bridge: the host whose frame runs on this thread",
        ["Vimbledrop.Engine.Core.HostState._nextSlot"] = "numbers the HostLocal values of every host; only grows",
    };

    /// <summary>STILL TO MOVE onto the host: each goes from here when it moves (the engine's, then the game's).</summary>
    private static readonly HashSet<string> StillToMove = new()
    {
        // The engine's.
        "Vimbledrop.Engine.Audio.AudioClip.SoundExtensions",
        "Vimbledrop.Engine.Audio.AudioSystem.Backend",
        "Vimbledrop.Engine.Audio.AudioSystem.Playing",
        "Vimbledrop.Engine.Core.AssetPaths._root",
        "Vimbledrop.Engine.Core.CodeWarmer.Done",
        "Vimbledrop.Engine.Core.CodeWarmer._compiled",
        "Vimbledrop.Engine.Core.Coroutines.Running",
        "Vimbledrop.Engine.Core.EngineObject._nextId",
        "Vimbledrop.Engine.Core.LifecycleCache.Cache",
        "Vimbledrop.Engine.Core.Log.MinimumLevel",
        "Vimbledrop.Engine.Core.Log.ToStandardError",
        "Vimbledrop.Engine.Core.Log.Written",
        "Vimbledrop.Engine.Core.MainThread.Queue",
        "Vimbledrop.Engine.Core.SceneManager.ActiveScene",
        "Vimbledrop.Engine.Core.SceneManager.Builders",
        "Vimbledrop.Engine.Core.SceneManager.DestroyQueue",
        "Vimbledrop.Engine.Core.SceneManager.DestroyedCount",
        "Vimbledrop.Engine.Core.SceneManager.Persistent",
        "Vimbledrop.Engine.Core.SceneManager.SceneLoaded",
        "Vimbledrop.Engine.Core.SceneManager._pendingLoad",
        "Vimbledrop.Engine.Core.SceneManager._spareBatch",
        "Vimbledrop.Engine.Core.Time.deltaTime",
        "Vimbledrop.Engine.Core.Time.fixedDeltaTime",
        "Vimbledrop.Engine.Core.Time.frameCount",
        "Vimbledrop.Engine.Core.Time.inFixedTimeStep",
        "Vimbledrop.Engine.Core.Time.realtimeSinceStartup",
        "Vimbledrop.Engine.Core.Time.targetFrameRate",
        "Vimbledrop.Engine.Core.Time.time",
        "Vimbledrop.Engine.Core.Time.timeScale",
        "Vimbledrop.Engine.Core.Time.unscaledDeltaTime",
        "Vimbledrop.Engine.Core.Time.unscaledTime",
        "Vimbledrop.Engine.Input.Input.System",
        "Vimbledrop.Engine.Input.Input._capturedBy",
        "Vimbledrop.Engine.Localization.DeviceLocale.ByCode",
        "Vimbledrop.Engine.Localization.Localization.DeviceLocaleSource",
        "Vimbledrop.Engine.Localization.Localization.LanguageChanged",
        "Vimbledrop.Engine.Localization.Localization.WarnedTerms",
        "Vimbledrop.Engine.Localization.Localization._currentCode",
        "Vimbledrop.Engine.Localization.Localization._tables",
        "Vimbledrop.Engine.Net.Network.ForceOffline",
        "Vimbledrop.Engine.Net.Network.ProbeOverride",
        "Vimbledrop.Engine.Net.Network.ServiceIsLocal",
        "Vimbledrop.Engine.Physics.Physics2D._world",
        "Vimbledrop.Engine.Platform.Ads.RewardedVideos._provider",
        "Vimbledrop.Engine.Platform.AppInfo.PackageIdentifier",
        "Vimbledrop.Engine.Platform.AppInfo.PersistentDataPath",
        "Vimbledrop.Engine.Platform.AppInfo.ProductName",
        "Vimbledrop.Engine.Platform.AppInfo.Version",
        "Vimbledrop.Engine.Platform.DeviceIdentity.MachineIdFiles",
        "Vimbledrop.Engine.Platform.DeviceIdentity._cached",
        "Vimbledrop.Engine.Platform.DeviceIdentity._salt",
        "Vimbledrop.Engine.Platform.EventLog.Count",
        "Vimbledrop.Engine.Platform.EventLog.FilePath",
        "Vimbledrop.Engine.Platform.EventLog.Recent",
        "Vimbledrop.Engine.Platform.EventLog._warned",
        "Vimbledrop.Engine.Platform.GameServices.IsActivated",
        "Vimbledrop.Engine.Platform.GameServices.IsAuthenticated",
        "Vimbledrop.Engine.Platform.GameServices.LocalUserName",
        "Vimbledrop.Engine.Platform.Haptics.LastPulseMilliseconds",
        "Vimbledrop.Engine.Platform.Haptics.PulseCount",
        "Vimbledrop.Engine.Platform.Notifications.DesktopNotificationCenter.FilePath",
        "Vimbledrop.Engine.Platform.Notifications.DesktopNotificationCenter.InFlight",
        "Vimbledrop.Engine.Platform.Notifications.DesktopNotificationCenter.IsInitialized",
        "Vimbledrop.Engine.Platform.Notifications.DesktopNotificationCenter.Now",
        "Vimbledrop.Engine.Platform.Notifications.DesktopNotificationCenter.Sender",
        "Vimbledrop.Engine.Platform.Notifications.DesktopNotificationCenter.ShownCount",
        "Vimbledrop.Engine.Platform.Notifications.DesktopNotificationCenter._appName",
        "Vimbledrop.Engine.Platform.Notifications.DesktopNotificationCenter._warnedBusy",
        "Vimbledrop.Engine.Platform.Notifications.DesktopNotificationCenter._warnedNoService",
        "Vimbledrop.Engine.Platform.PushMessaging.TokenReceived",
        "Vimbledrop.Engine.Platform.PushMessaging.TokenRegistrationOnInitEnabled",
        "Vimbledrop.Engine.Platform.RemoteConfig.RemoteConfigService.Empty",
        "Vimbledrop.Engine.Platform.ServicePlatform.ForcedStatus",
        "Vimbledrop.Engine.Platform.ShareSheet.DataFolder",
        "Vimbledrop.Engine.Platform.ShareSheet.ForcedResult",
        "Vimbledrop.Engine.Platform.ShareSheet.History",
        "Vimbledrop.Engine.Platform.UrlOpener.LaunchBrowser",
        "Vimbledrop.Engine.Platform.UrlOpener.Requested",
        "Vimbledrop.Engine.Platform.Video.VideoDecoder._ffmpeg",
        "Vimbledrop.Engine.Platform.Video.VideoDecoder._looked",
        "Vimbledrop.Engine.RaylibBackend.KeyMap.All",
        "Vimbledrop.Engine.RaylibBackend.RaylibLog._installed",
        "Vimbledrop.Engine.RaylibBackend.RaylibWindow.NoKeys",
        "Vimbledrop.Engine.RaylibBackend.Text.FontDiscovery.KoreanBoldFallbacks",
        "Vimbledrop.Engine.RaylibBackend.Text.FontDiscovery.KoreanFallbacks",
        "Vimbledrop.Engine.RaylibBackend.Text.FontDiscovery.LatinBoldFallbacks",
        "Vimbledrop.Engine.RaylibBackend.Text.FontDiscovery.LatinFallbacks",
        "Vimbledrop.Engine.RaylibBackend.Text.FontLibrary.PixelSizes",
        "Vimbledrop.Engine.Rendering.Camera.All",
        "Vimbledrop.Engine.Rendering.Graphics.Backend",
        "Vimbledrop.Engine.Rendering.Screen.Window",
        "Vimbledrop.Engine.Rendering.Screen.height",
        "Vimbledrop.Engine.Rendering.Screen.width",
        "Vimbledrop.Engine.Rendering.Sprite.Cache",
        "Vimbledrop.Engine.Rendering.Texture2D.Cache",
        "Vimbledrop.Engine.Storage.FileNames.Unportable",
        "Vimbledrop.Engine.Storage.FileOpening.Opener",
        "Vimbledrop.Engine.Storage.JsonObject.NoItems",
        "Vimbledrop.Engine.Storage.JsonObject.NoKeys",
        "Vimbledrop.Engine.Storage.Prefs._store",
        "Vimbledrop.Engine.Tweening.Tweens._runner",
        "Vimbledrop.Engine.UI.Button.All",
        "Vimbledrop.Engine.UI.Canvas.All",
        "Vimbledrop.Engine.UI.Canvas._drawOrder",
        "Vimbledrop.Engine.UI.Canvas._orderedBy",
        "Vimbledrop.Engine.UI.Canvas._orderedFrom",
        "Vimbledrop.Engine.UI.EventSystem._pressed",
        "Vimbledrop.Engine.UI.FocusNavigator.IsModal",
        "Vimbledrop.Engine.UI.FocusNavigator.RingInner",
        "Vimbledrop.Engine.UI.FocusNavigator.RingOuter",
        "Vimbledrop.Engine.UI.FocusNavigator.RingSprite",
        "Vimbledrop.Engine.UI.FocusNavigator._focused",
        "Vimbledrop.Engine.UI.FocusNavigator._lastPointer",
        "Vimbledrop.Engine.UI.FocusNavigator._ring",
        "Vimbledrop.Engine.UI.InputField._focused",
        "Vimbledrop.Engine.UI.UIRenderer.Hits",
        "Vimbledrop.Engine.UI.UIRenderer.Layered",
        "Vimbledrop.Platform.Native.AlsaQuiet._done",
        "Vimbledrop.Platform.Native.ThreadClock._unavailable",
        // The game's and the service's.
    };

    [Fact]
    public void No_static_can_change_outside_the_allow_list()
    {
        var found = SettableStatics(Ours.Select(Assembly.Load));
        var unlisted = found.Where(f => !Allowed.ContainsKey(f.Key) && !StillToMove.Contains(f.Key))
            .Select(f => $"{f.Key} ({f.Kind})").Order().ToList();
        Assert.True(unlisted.Count == 0,
            $"{unlisted.Count} settable statics; keep the state on the host (a HostLocal) or list it with its reason:\n  " + string.Join("\n  ", unlisted));
        var stale = Allowed.Keys.Concat(StillToMove).Where(k => !found.Any(f => f.Key == k)).Order().ToList();
        Assert.True(stale.Count == 0, "listed but gone (take them off the list):\n  " + string.Join("\n  ", stale));
    }

    [Fact]
    public void The_search_finds_every_kind_of_settable_static()
    {
        var found = SettableStatics([typeof(SettableStaticsTests).Assembly])
            .Where(f => f.Key.StartsWith(typeof(Samples).FullName!, StringComparison.Ordinal))
            .ToDictionary(f => f.Key[(typeof(Samples).FullName!.Length + 1)..], f => f.Kind);
        Assert.Equal(new Dictionary<string, string>
        {
            ["Field"] = "field",
            ["Property"] = "auto-property with a setter",
            ["Changed"] = "event",
            ["Names"] = "readonly field holding a mutable collection",
            ["Table"] = "readonly field holding a mutable collection",
            ["Values"] = "readonly field holding a mutable collection",
        }, found);
    }

    internal record struct Found(string Key, string Kind);

    internal static List<Found> SettableStatics(IEnumerable<Assembly> assemblies)
    {
        var found = new List<Found>();
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assemblies.SelectMany(Types))
        {
            if (IsGenerated(type) || type.IsEnum || type.IsInterface) continue;
            var events = type.GetEvents(all).Select(e => e.Name).ToHashSet();
            foreach (var field in type.GetFields(all))
            {
                if (field.IsLiteral) continue;
                var name = field.Name;
                string? kind = null;
                if (!field.IsInitOnly)
                {
                    if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                    {
                        name = name[1..name.IndexOf('>')];
                        kind = "auto-property with a setter";
                    }
                    else kind = events.Contains(name) ? "event" : "field";
                }
                else if (IsMutableCollection(field)) kind = "readonly field holding a mutable collection";
                if (kind is null) continue;
                if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>')];
                found.Add(new Found($"{Clean(type)}.{name}", kind));
            }
        }
        return found;
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    private static bool IsGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    private static bool IsMutableCollection(FieldInfo field)
    {
        var type = field.FieldType;
        if (type.IsArray) return true;
        if (Immutable(type)) return false;
        if (type.IsInterface && !Writable(type))
        {
            // An interface that cannot write (IReadOnlyList …): what matters is what it holds.
            if (type.ContainsGenericParameters || field.DeclaringType!.ContainsGenericParameters) return false;
            var value = field.GetValue(null);
            return value is not null && !Immutable(value.GetType()) && (value is Array || Writable(value.GetType()));
        }
        return Writable(type);
    }

    // Lists, dictionaries, sets, queues and stacks, concurrent or not.
    private static bool Writable(Type type) =>
        typeof(ICollection).IsAssignableFrom(type)
        || type.GetInterfaces().Append(type).Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    private static bool Immutable(Type type) =>
        type.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen"
        || type.Namespace == "System.Collections.ObjectModel" && type.Name.StartsWith("ReadOnly", StringComparison.Ordinal);

    private static string Clean(Type type) => (type.FullName ?? type.Name).Split('[')[0].Replace("`1", "").Replace("`2", "");

#pragma warning disable CA2211, CA1823, CS0067, CS0649, CS0414, IDE0044, IDE0051, IDE0052
    // One of each kind the search must find, and what it must not.
    private static class Samples
    {
        public static int Field;
        public static int Property { get; set; }
        public static event Action? Changed;
        private static readonly List<string> Names = new();
        private static readonly int[] Table = [1, 2];
        private static readonly IReadOnlyList<int> Values = new List<int>();

        private const int Constant = 1;
        private static readonly IReadOnlyList<int> Fixed = Array.AsReadOnly(new[] { 1 });
        private static readonly System.Collections.Frozen.FrozenSet<int> Frozen = System.Collections.Frozen.FrozenSet.ToFrozenSet([1]);
        private static readonly string Text = "x";
        public static int Computed => Field + 1;
        public static int Getter { get; } = 3;
    }
#pragma warning restore CA2211, CA1823, CS0067, CS0649, CS0414, IDE0044, IDE0051, IDE0052
}

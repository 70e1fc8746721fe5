/*
 * Searches the project's assemblies by reflection for static fields whose value or contents can
 * change, and fails when one is not on the allow list. SettableStatics walks the types and their
 * fields, sorts each field into a kind and returns keys in the same "Type.member" form as the
 * list. One test compares those keys with the list in both directions. The other runs the same
 * search over the nested Samples class, so a change to the rules that misses a kind or reports too
 * much shows up there.
 */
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
    /// <summary>
    /// Loaded by simple name, so each must be present beside the tests or the load throws. A new
    /// assembly is not searched until it is added here.
    /// </summary>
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
        ["Vimbledrop.Engine.Core.CodeWarmer.Done"] = "the runtime compiles code once per process, for every host",
        ["Vimbledrop.Engine.Core.CodeWarmer._compiled"] = "the runtime compiles code once per process, for every host",
        ["Vimbledrop.Engine.Core.LifecycleCache.Cache"] = "which lifecycle methods each type overrides: facts about code, kept under a lock",
        ["Vimbledrop.Engine.Storage.FileOpening.Opener"] = "the platform's file opener: holds nothing, installed once per process",
        ["Vimbledrop.Engine.RaylibBackend.RaylibLog._installed"] = "raylib's log callback is one per process",
        ["Vimbledrop.Platform.Native.AlsaQuiet._done"] = "the sound library's error handler is one per process",
        ["Vimbledrop.Platform.Native.ThreadClock._unavailable"] = "whether the system has a thread clock: a fact about the machine",
    };

    /// <summary>STILL TO MOVE onto the host: each goes from here when it moves.</summary>
    private static readonly HashSet<string> StillToMove = new()
    {
    };

    /// <summary>
    /// A renamed static fails the first check under its new name; once that is listed, its old key
    /// fails the second.
    /// </summary>
    [Fact]
    public void No_static_can_change_outside_the_allow_list()
    {
        var found = SettableStatics(Ours.Select(Assembly.Load));
        var unlisted = found.Where(f => !Allowed.ContainsKey(f.Key) && !StillToMove.Contains(f.Key))
            .Select(f => $"{f.Key} ({f.Kind})").Order().ToList();
        Assert.True(unlisted.Count == 0,
            $"{unlisted.Count} settable statics; keep the state on the host (a HostLocal) or list it with its reason:\n  " + string.Join("\n  ", unlisted));
        // A leftover entry would quietly permit a later static that happened to get the same key.
        var stale = Allowed.Keys.Concat(StillToMove).Where(k => !found.Any(f => f.Key == k)).Order().ToList();
        Assert.True(stale.Count == 0, "listed but gone (take them off the list):\n  " + string.Join("\n  ", stale));
    }

    [Fact]
    public void The_search_finds_every_kind_of_settable_static()
    {
        // Keys here look like "...SettableStaticsTests+Samples.Field"; cutting the class name and
        // one more character, the dot, leaves "Field".
        var found = SettableStatics([typeof(SettableStaticsTests).Assembly])
            .Where(f => f.Key.StartsWith(typeof(Samples).FullName!, StringComparison.Ordinal))
            .ToDictionary(f => f.Key[(typeof(Samples).FullName!.Length + 1)..], f => f.Kind);
        // The whole dictionary is compared, so reporting Constant or Getter fails the test just as
        // missing Table does.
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

    /// <summary>
    /// Key must match the spelling used in Allowed; Kind is only wording for the failure message
    /// and the sample test.
    /// </summary>
    internal record struct Found(string Key, string Kind);

    /// <summary>
    /// A field that is not readonly counts whatever its type; a readonly one counts only when it
    /// holds a collection that can be written. Properties are seen through their backing fields, so
    /// a computed one yields nothing.
    /// </summary>
    internal static List<Found> SettableStatics(IEnumerable<Assembly> assemblies)
    {
        var found = new List<Found>();
        // NonPublic is needed even for public members: the fields behind auto-properties and
        // events are private.
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assemblies.SelectMany(Types))
        {
            if (IsGenerated(type) || type.IsEnum || type.IsInterface) continue;
            // An event declared without accessors is stored in a private field of the same name,
            // so the name tells it from a plain field.
            var events = type.GetEvents(all).Select(e => e.Name).ToHashSet();
            foreach (var field in type.GetFields(all))
            {
                // Reflection shows a const as a static field that is not init-only, so without
                // this check it would be reported as settable.
                if (field.IsLiteral) continue;
                var name = field.Name;
                string? kind = null;
                if (!field.IsInitOnly)
                {
                    if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                    {
                        // Turns "<Property>k__BackingField" into "Property".
                        name = name[1..name.IndexOf('>')];
                        kind = "auto-property with a setter";
                    }
                    else kind = events.Contains(name) ? "event" : "field";
                }
                else if (IsMutableCollection(field)) kind = "readonly field holding a mutable collection";
                if (kind is null) continue;
                // Reached with the raw name only by a get-only auto-property holding a mutable
                // collection; a settable one was already shortened above.
                if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>')];
                found.Add(new Found($"{Clean(type)}.{name}", kind));
            }
        }
        return found;
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        // When some types cannot be loaded, the exception still carries the others, with null in
        // the gaps; OfType drops the nulls and the search goes on.
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    /// <summary>
    /// Climbs through the declaring types, so a type nested inside a generated one is skipped too.
    /// A name starting with '&lt;' cannot be written in C# source.
    /// </summary>
    private static bool IsGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>
    /// Judges by the declared type where that is enough and reads the field's value only for arrays
    /// and read-only interfaces.
    /// </summary>
    private static bool IsMutableCollection(FieldInfo field)
    {
        var type = field.FieldType;
        // An array's elements can be replaced even when the field is readonly, unless it has none:
        // Table counts, None does not.
        if (type.IsArray) return !type.ContainsGenericParameters && field.GetValue(null) is not Array { Length: 0 };
        // Must come before the Writable checks, since frozen and read-only collections also
        // implement ICollection<T> and would pass as writable.
        if (Immutable(type)) return false;
        if (type.IsInterface && !Writable(type))
        {
            // An interface that cannot write (IReadOnlyList …): what matters is what it holds.
            if (type.ContainsGenericParameters || field.DeclaringType!.ContainsGenericParameters) return false;
            // Values holds a List and is reported; Fixed holds a read-only wrapper and is not. A
            // null value is not reported either.
            var value = field.GetValue(null);
            // Arrays are tested by length first because even an empty one implements ICollection,
            // which would make NoValues count.
            return value is not null && !Immutable(value.GetType()) && (value is Array { Length: > 0 } || value is not Array && Writable(value.GetType()));
        }
        // The declared type alone decides here, so an empty list such as Names still counts: it
        // can be filled later.
        return Writable(type);
    }

    // Lists, dictionaries, sets, queues and stacks, concurrent or not.
    private static bool Writable(Type type) =>
        typeof(ICollection).IsAssignableFrom(type)
        || type.GetInterfaces().Append(type).Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    /// <summary>
    /// The name prefix matters because ObjectModel also contains writable types such as
    /// Collection&lt;T&gt; and ObservableCollection&lt;T&gt;.
    /// </summary>
    private static bool Immutable(Type type) =>
        type.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen"
        || type.Namespace == "System.Collections.ObjectModel" && type.Name.StartsWith("ReadOnly", StringComparison.Ordinal);

    /// <summary>
    /// Drops type arguments and the marks for one or two type parameters but keeps the '+' of
    /// nested types. Types that differ only in those marks therefore share a key.
    /// </summary>
    private static string Clean(Type type) => (type.FullName ?? type.Name).Split('[')[0].Replace("`1", "").Replace("`2", "");

#pragma warning disable CA2211, CA1823, CS0067, CS0649, CS0414, IDE0044, IDE0051, IDE0052
    // One of each kind the search must find, and what it must not.
    private static class Samples
    {
        /// <summary>
        /// The six members from here to Values must be found; adding or renaming one means changing
        /// the expected dictionary as well.
        /// </summary>
        public static int Field;
        public static int Property { get; set; }
        public static event Action? Changed;
        private static readonly List<string> Names = new();
        private static readonly int[] Table = [1, 2];
        private static readonly IReadOnlyList<int> Values = new List<int>();

        /// <summary>
        /// From here on nothing may be found: a constant, a wrapped array, empty arrays, a frozen
        /// set, a string, and properties with no field or a readonly int behind them.
        /// </summary>
        private const int Constant = 1;
        private static readonly IReadOnlyList<int> Fixed = Array.AsReadOnly(new[] { 1 });
        private static readonly int[] None = [];
        private static readonly IReadOnlyList<int> NoValues = Array.Empty<int>();
        private static readonly System.Collections.Frozen.FrozenSet<int> Frozen = System.Collections.Frozen.FrozenSet.ToFrozenSet([1]);
        private static readonly string Text = "x";
        public static int Computed => Field + 1;
        public static int Getter { get; } = 3;
    }
#pragma warning restore CA2211, CA1823, CS0067, CS0649, CS0414, IDE0044, IDE0051, IDE0052
}

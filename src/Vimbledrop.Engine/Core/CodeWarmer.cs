using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vimbledrop.Engine.Core;

/// <summary>
/// Compiles the methods of a few assemblies on a background thread, so code met for the first
/// time (a popup's build and start, say) runs without stopping the frame to compile it.
/// Generic methods and methods of generic types are left to the runtime. A build compiled ahead of
/// time (NativeAOT) has nothing to compile: there only the step after the warm-up runs.
/// </summary>
public static class CodeWarmer
{
    /// <summary>Methods compiled so far by the running warm-up (for benchmarks and logs).</summary>
    public static int Compiled => _compiled;
    /// <summary>True once the warm-up went through every method and its last step.</summary>
    public static bool Done { get; private set; }

    private static int _compiled;

    /// <summary>Starts the warm-up; <paramref name="first"/> picks types to compile before the rest;
    /// <paramref name="then"/> runs on the same thread afterwards (warming caches of other kinds: it
    /// must touch no game state). Its failure is logged, never thrown.</summary>
    public static Thread Start(IEnumerable<Assembly> assemblies, Func<Type, bool>? first = null, Action? then = null)
    {
        var list = assemblies.Distinct().ToList();
        var thread = new Thread(() =>
        {
            if (RuntimeFeature.IsDynamicCodeCompiled) Compile(list, first);
            try { then?.Invoke(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning($"Warm-up step failed: {e.Message}"); }
            Done = true;
        })
        { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    // Only reached where code is compiled just in time (never in a NativeAOT build). Members a trimmed
    // build dropped are simply not listed: what the warm-up misses is compiled on its first call.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Compiling ahead is an optimisation; a member the trimmer removed is never called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Compiling ahead is an optimisation; a member the trimmer removed is never called.")]
    private static void Compile(List<Assembly> assemblies, Func<Type, bool>? first)
    {
        var types = new List<Type>();
        foreach (var a in assemblies)
        {
            try { types.AddRange(a.GetTypes()); }
            catch (ReflectionTypeLoadException e) { types.AddRange(e.Types.OfType<Type>()); }
        }
        if (first is not null) types = types.OrderBy(t => first(t) ? 0 : 1).ToList();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var seen = new HashSet<Type>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            // A class built on a generic base (a list adapter over its own row type) also gets the
            // base's code for its own type arguments.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                if (t != type && !t.IsConstructedGenericType) continue;
                if (!seen.Add(t) || (t.IsConstructedGenericType && t.Assembly != type.Assembly && !assemblies.Contains(t.Assembly))) continue;
                Prepare(t, all);
            }
        }
    }

    /// <summary>
    /// Compiles the methods of closed generic types (a list of floats, a helper over the game's own
    /// row type) that going through the assemblies leaves to the runtime; call it from the warm-up
    /// thread. Nothing to do where code is compiled ahead of time.
    /// </summary>
    public static void PrepareTypes(IEnumerable<Type> closedTypes)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        foreach (var type in closedTypes)
            if (!type.ContainsGenericParameters) Prepare(type, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Compiling ahead is an optimisation; a member the trimmer removed is never called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Compiling ahead is an optimisation; a member the trimmer removed is never called.")]
    private static void Prepare(Type type, BindingFlags all)
    {
        MethodBase[] methods;
        try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException) { return; }
        var instantiation = type.IsConstructedGenericType ? type.GetGenericArguments().Select(a => a.TypeHandle).ToArray() : null;
        foreach (var m in methods)
        {
            if (m.IsAbstract || m.ContainsGenericParameters && !type.IsConstructedGenericType || m.IsGenericMethodDefinition || m.GetMethodBody() is null) continue;
            try
            {
                if (instantiation is null) RuntimeHelpers.PrepareMethod(m.MethodHandle);
                else RuntimeHelpers.PrepareMethod(m.MethodHandle, instantiation);
                Interlocked.Increment(ref _compiled);
            }
            // A method the runtime cannot prepare ahead is simply compiled on first call.
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException or NotSupportedException or FileNotFoundException or MissingMethodException) { }
        }
    }
}

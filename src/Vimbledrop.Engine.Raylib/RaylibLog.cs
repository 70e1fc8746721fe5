using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>raylib's own messages (warnings and errors only) go to the engine log instead of
/// standard output.</summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)); }
        catch (Exception e) { message = "raylib: (message could not be read: " + e.Message + ")"; }
        // A missing sound device is told once, by the audio backend, in the game's words.
        if (message.Contains("AUDIO: Failed to initialize playback device", StringComparison.Ordinal)) level = (int)TraceLogLevel.Debug;
        if (level >= (int)TraceLogLevel.Error) Log.Error(message);
        else if (level == (int)TraceLogLevel.Warning) Log.Warning(message);
        else Log.Debug(message);
    }
}

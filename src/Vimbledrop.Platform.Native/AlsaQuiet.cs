using System.Runtime.InteropServices;

namespace Vimbledrop.Platform.Native;

/// <summary>
/// Keeps the ALSA library's own error lines (dozens on a machine without a sound device) off
/// standard error: its error handler is replaced by one that says nothing. The audio backend
/// reports a missing device once itself. Does nothing where there is no ALSA.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool _done;

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    /// <summary>True when the quiet handler is in place.</summary>
    public static bool Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return _done;
        _done = true;
        try { return SetErrorHandler(&Ignore) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}

using System.Runtime.InteropServices;

namespace Vimbledrop.Platform.Native;

/// <summary>
/// Keeps big native buffers (the game-over picture's readback, a software rasteriser's textures)
/// out of the C heap: with the allocator's fixed mmap threshold each one goes back to the system
/// when it is freed, instead of leaving the heap a few megabytes larger every time.
/// </summary>
internal static partial class LargeBuffers
{
    private const int M_MMAP_THRESHOLD = -3;
    private const int Threshold = 256 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    public static void ReturnToSystemWhenFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (MallOpt(M_MMAP_THRESHOLD, Threshold) == 0) Vimbledrop.Engine.Core.Log.Info("The C allocator kept its own threshold for large buffers");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

using System.Runtime.InteropServices;

namespace Vimbledrop.Platform.Native;

/// <summary>
/// Keeps big native buffers (the game-over picture's readback, a software rasteriser's textures)
/// out of the C heap: with the allocator's fixed mmap threshold each one goes back to the system
/// when it is freed, instead of leaving the heap a few megabytes larger every time. What stays in
/// the heap can still leave it full of holes; <see cref="GiveBackFreePages"/> returns their pages.
/// </summary>
internal static partial class LargeBuffers
{
    private const int M_MMAP_THRESHOLD = -3;
    private const int Threshold = 256 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public static void ReturnToSystemWhenFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (MallOpt(M_MMAP_THRESHOLD, Threshold) == 0) Vimbledrop.Engine.Core.Log.Info("The C allocator kept its own threshold for large buffers");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Hands the pages of the C heap's free chunks back to the system (they stay mapped and are
    /// faulted in again when used). The allocator only ever gives back the top of its heap, so
    /// blocks freed below live ones keep their pages for good: a software GL driver allocates its
    /// per-frame command blocks (64 KiB each, tens of thousands a game) from the heap, and over many
    /// games the holes they leave add megabytes of resident memory that nothing uses.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

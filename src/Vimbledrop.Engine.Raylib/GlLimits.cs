using System.Runtime.InteropServices;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>What the OpenGL driver of the current context allows, asked of libGL directly (raylib does not pass it on).</summary>
internal static partial class GlLimits
{
    private const int GL_MAX_TEXTURE_SIZE = 0x0D33;

    /// <summary>Every OpenGL 3.3 driver allows at least this.</summary>
    public const int GuaranteedTextureSize = 1024;

    /// <summary>Assumed when the driver cannot be asked.</summary>
    public const int FallbackTextureSize = 8192;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, out int value);

    /// <summary>The largest texture (and so the largest frame buffer) the driver makes, in pixels each way.</summary>
    public static int MaxTextureSize()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return FallbackTextureSize;
        try
        {
            GetIntegerv(GL_MAX_TEXTURE_SIZE, out int size);
            return size >= GuaranteedTextureSize ? size : FallbackTextureSize;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FallbackTextureSize;
        }
    }
}

using StbImageWriteSharp;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Engine.Rendering;

/// <summary>Writes pictures as JPEG files.</summary>
public static class JpegFile
{
    public const int DefaultQuality = 90;

    /// <summary>Writes a captured texture; false when it has no pixels to read or cannot be written.</summary>
    public static bool Write(string path, Texture2D texture, int quality = DefaultQuality) =>
        Graphics.Backend?.ReadPixels(texture.Id) is { } pixels && Write(path, pixels, texture.width, texture.height, quality);

    /// <summary>Writes RGBA pixels (rows from the top) as a JPEG; false when it cannot be written.</summary>
    public static bool Write(string path, byte[] rgba, int width, int height, int quality = DefaultQuality)
    {
        try
        {
            AtomicFile.Write(path, f => new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, f, quality));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The picture could not be written to {path}: {e.Message}");
            return false;
        }
    }
}

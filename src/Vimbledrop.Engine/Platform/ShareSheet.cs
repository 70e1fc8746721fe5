using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.Platform;

/// <summary>What a share reports: undetermined 0, shared 1, not shared 2.</summary>
public enum ShareResult { Undetermined = 0, Shared = 1, NotShared = 2 }

/// <summary>
/// The desktop's share sheet: the image (and the text) are saved under the data folder's
/// "shared" folder, the text goes to the clipboard, and the share counts as done.
/// </summary>
public static class ShareSheet
{
    /// <summary>The data folder the shared files go under.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>Forces a result (tests; a user could also be offered to cancel).</summary>
    public static ShareResult? ForcedResult { get; set; }

    public static List<(string text, string? file)> History { get; } = new();

    /// <summary>Shares an existing file with the text (the file is copied beside the text).</summary>
    public static void ShareFile(string text, string filePath, Action<ShareResult, string>? callback)
    {
        string? copy = null;
        try
        {
            if (DataFolder is not null && File.Exists(filePath))
            {
                var folder = Path.Combine(DataFolder, "shared");
                Directory.CreateDirectory(folder);
                copy = Path.Combine(folder, Path.GetFileName(filePath));
                if (Path.GetFullPath(copy) != Path.GetFullPath(filePath)) File.Copy(filePath, copy, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The shared file could not be copied: {e.Message}");
        }
        Graphics.Backend?.SetClipboardText(text);
        History.Add((text, copy));
        var result = ForcedResult ?? ShareResult.Shared;
        MainThread.Post(() => callback?.Invoke(result, ""));
    }

    public static void Share(string text, Texture2D? image, string? imageName, Action<ShareResult, string>? callback)
    {
        string? file = null;
        try
        {
            var folder = DataFolder is null ? null : Path.Combine(DataFolder, "shared");
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
                var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff");
                File.WriteAllText(Path.Combine(folder, $"share_{stamp}.txt"), text);
                if (image is not null && imageName is not null && RenderCapture.ReadPixels(image) is { } pixels)
                {
                    var safe = string.Concat(imageName.Select(c => Path.GetInvalidFileNameChars().Contains(c) ? '_' : c));
                    file = Path.Combine(folder, safe + ".jpg");
                    if (!JpegFile.Write(file, pixels, image.width, image.height)) file = null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The shared files could not be written: {e.Message}");
        }
        Graphics.Backend?.SetClipboardText(text);
        History.Add((text, file));
        var result = ForcedResult ?? ShareResult.Shared;
        MainThread.Post(() => callback?.Invoke(result, ""));
    }
}

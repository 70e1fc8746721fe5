using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Engine.Platform;

/// <summary>What a share reports: undetermined 0, shared 1, not shared 2.</summary>
public enum ShareResult { Undetermined = 0, Shared = 1, NotShared = 2 }

/// <summary>
/// The desktop's share sheet: the image (and the text) are saved under the data folder's
/// "shared" folder, the text goes to the clipboard, and the share counts as done.
/// </summary>
public static class ShareSheet
{
    // One host's values.
    private sealed class State
    {
        public string? DataFolder;
        public ShareResult? ForcedResult;
        public readonly List<(string text, string? file)> History = new();
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    /// <summary>The data folder the shared files go under.</summary>
    public static string? DataFolder { get => Host.Value.DataFolder; set => Host.Value.DataFolder = value; }

    /// <summary>Forces a result (tests; a user could also be offered to cancel).</summary>
    public static ShareResult? ForcedResult { get => Host.Value.ForcedResult; set => Host.Value.ForcedResult = value; }

    public static List<(string text, string? file)> History => Host.Value.History;

    /// <summary>Shares an existing file with the text (the file is copied beside the text).</summary>
    public static void ShareFile(string text, string filePath, Action<ShareResult, string>? callback)
    {
        string? copy = null;
        try
        {
            if (SharedFolder() is { } folder && File.Exists(filePath))
            {
                copy = Path.Combine(folder, Path.GetFileName(filePath));
                if (Path.GetFullPath(copy) != Path.GetFullPath(filePath)) File.Copy(filePath, copy, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The shared file could not be copied: {e.Message}");
        }
        Complete(text, copy, callback);
    }

    public static void Share(string text, Texture2D? image, string? imageName, Action<ShareResult, string>? callback)
    {
        string? file = null;
        try
        {
            if (SharedFolder() is { } folder)
            {
                var stamp = Time.Clock.GetLocalNow().DateTime.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
                File.WriteAllText(Path.Combine(folder, $"share_{stamp}.txt"), text);
                if (image is not null && imageName is not null)
                {
                    file = Path.Combine(folder, FileNames.Safe(imageName) + ".jpg");
                    if (!JpegFile.Write(file, image)) file = null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The shared files could not be written: {e.Message}");
        }
        Complete(text, file, callback);
    }

    /// <summary>The "shared" folder of the data folder, made when missing; null without a data folder.</summary>
    private static string? SharedFolder()
    {
        if (DataFolder is null) return null;
        var folder = Path.Combine(DataFolder, "shared");
        Directory.CreateDirectory(folder);
        return folder;
    }

    // The text goes to the clipboard and the share reports, a frame later, as the sheet would;
    // its second value is the saved picture's path ("" when none was saved).
    private static void Complete(string text, string? file, Action<ShareResult, string>? callback)
    {
        Graphics.Backend?.SetClipboardText(text);
        History.Add((text, file));
        var result = ForcedResult ?? ShareResult.Shared;
        MainThread.Post(() => callback?.Invoke(result, file ?? ""));
    }
}

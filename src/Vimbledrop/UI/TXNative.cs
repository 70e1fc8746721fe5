using System.Drawing;
using System.Globalization;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;

namespace Vimbledrop.UI;

/// <summary>The platform work of the screens: taking the game-over picture, writing images, sharing, the locale.</summary>
public sealed class TXNative : TXSingleton<TXNative>
{
    public const int TARGET_WIDTH = 750, TARGET_HEIGHT = 1500;
    public const int CAPTURE_WIDTH = 750, CAPTURE_HEIGHT = 1100, CAPTURE_BOTTOM = 238;

    /// <summary>
    /// Renders the play field once as a 750 × 1500 screen and keeps the 750 × 1100 block that
    /// ends 238 pixels above its bottom edge: the whole box, frame and floor, with the balls that
    /// stand above its top line (canvas units 705 down to −615 about the box centre).
    /// </summary>
    public static Texture2D? Capture(Camera camera)
    {
        var scaler = camera.GetComponent<CameraScaler>();
        var top = TARGET_HEIGHT - CAPTURE_BOTTOM - CAPTURE_HEIGHT;
        return RenderCapture.Render(TARGET_WIDTH, TARGET_HEIGHT, new Rectangle(0, top, CAPTURE_WIDTH, CAPTURE_HEIGHT), () =>
        {
            GameManager.Instance?.FitScreen();
            scaler?.Apply();
        });
    }

    /// <summary>Writes the picture as "{data folder}/{name}.jpg" and returns the path; null when it has no pixels or cannot be written.</summary>
    public static string? SaveImage(Texture2D texture, string name)
    {
        var path = $"{AppInfo.PersistentDataPath}/{FileNames.Safe(name)}.jpg";
        return JpegFile.Write(path, texture) ? path : null;
    }

    public static void ShareTextNative(string text, Action<ShareResult, string>? callback) => ShareSheet.Share(text, null, null, callback);

    public static void ShareImageNative(string text, Texture2D? texture, Action<ShareResult, string>? callback) =>
        ShareSheet.Share(text, texture, ScreenshotName(GameClock.Now), callback);

    /// <summary>The name of a shared picture: its local time without colons (awkward on every desktop, refused on Windows).</summary>
    public static string ScreenshotName(DateTime at) => "save_screenshot_" + at.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);

    public static void ShareImageNative(string text, string filePath, Action<ShareResult, string>? callback) =>
        ShareSheet.ShareFile(text, filePath, callback);

    /// <summary>The country of the user's locale, e.g. "KR" (from the environment's language setting).</summary>
    public static string UserLocaleCountryCode
    {
        get
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var v = Environment.GetEnvironmentVariable(name);
                if (string.IsNullOrEmpty(v)) continue;
                var core = v.Split('.', '@')[0];
                var parts = core.Split('_', '-');
                if (parts.Length >= 2 && parts[1].Length == 2) return parts[1].ToUpperInvariant();
            }
            try { return new RegionInfo(CultureInfo.CurrentCulture.Name).TwoLetterISORegionName; }
            catch (ArgumentException) { return ""; }
        }
    }
}

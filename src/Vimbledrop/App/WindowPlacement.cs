using System.Text.Json;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.App;

/// <summary>The window's size, place and fullscreen state, kept in the data folder as window.json.</summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int MinSize = 320;

    /// <summary>How much of the window (each way, in pixels) must lie on a monitor to leave it there.</summary>
    public const int MinVisible = 120;

    /// <summary>The stored placement; null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var outcome = FileProbe.TryReadText(path, FileProbe.SmallFileBytes, out var text, out var why);
        if (outcome == FileProbe.Outcome.Missing) return null;
        try
        {
            if (outcome != FileProbe.Outcome.Read) throw new IOException(why);
            var p = JsonSerializer.Deserialize(text, WindowJson.Default.WindowPlacement);
            return p is { Width: > 0, Height: > 0 } ? p : null;
        }
        catch (Exception e) when (e is IOException or JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"The window's placement could not be read ({e.Message}); the window opens at its default size");
            return null;
        }
    }

    /// <summary>Writes the placement (through a temporary file, so a crash leaves the old one whole).</summary>
    public bool Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowJson.Default.WindowPlacement));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's placement could not be kept: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The placement moved onto a visible monitor: no larger than the monitor it is on (the one it
    /// overlaps most) nor than <paramref name="maxSize"/> (what the graphics driver allows), inside
    /// it, and on the first monitor when it is on none any more. Any numbers are taken, the
    /// int limits included.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<Rect> monitors, (int Width, int Height)? maxSize = null)
    {
        var (maxW, maxH) = maxSize ?? (int.MaxValue, int.MaxValue);
        int w0 = Math.Clamp(Width, Math.Min(MinSize, maxW), Math.Max(MinSize, maxW));
        int h0 = Math.Clamp(Height, Math.Min(MinSize, maxH), Math.Max(MinSize, maxH));
        if (monitors.Count == 0) return this with { Width = w0, Height = h0 };
        Rect best = monitors[0];
        double bestArea = -1;
        foreach (var m in monitors)
        {
            // In doubles: a place near the int limits plus a size does not wrap around.
            double ox = Math.Min((double)X + w0, m.xMax) - Math.Max(X, m.xMin);
            double oy = Math.Min((double)Y + h0, m.yMax) - Math.Max(Y, m.yMin);
            double area = ox >= MinVisible && oy >= MinVisible ? ox * oy : -1;
            if (area > bestArea) (best, bestArea) = (m, area);
        }
        int w = (int)Math.Min(w0, Math.Max(MinSize, best.width));
        int h = (int)Math.Min(h0, Math.Max(MinSize, best.height));
        int x, y;
        if (bestArea < 0)
        {
            // On no monitor: centred on the first one.
            x = (int)(best.x + (best.width - w) / 2);
            y = (int)(best.y + (best.height - h) / 2);
        }
        else
        {
            x = (int)Math.Clamp(X, best.xMin, Math.Max(best.xMin, best.xMax - w));
            y = (int)Math.Clamp(Y, best.yMin, Math.Max(best.yMin, best.yMax - h));
        }
        return this with { Width = w, Height = h, X = x, Y = y };
    }
}

using System.Diagnostics;
using System.Globalization;
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// A short promotion of the game for the promotion banner (4:1): three balls hop along a peach
/// sky and the two small ones merge into the big one. Frames are drawn here and encoded to MP4 by
/// the system's ffmpeg; the poster is the first frame as PNG.
/// </summary>
public static class PromoClip
{
    public const int Width = 320, Height = 80, FramesPerSecond = 24;

    private static readonly Rgba SkyTop = Rgba.Hex("#FFD9BD");
    private static readonly Rgba SkyBottom = Rgba.Hex("#FFC4D2");

    /// <summary>Frame <paramref name="i"/> of <paramref name="count"/> (the clip loops seamlessly).</summary>
    public static Canvas Frame(int i, int count)
    {
        float t = (float)i / count;
        var c = new Canvas(Width, Height).Flood((_, y) => Rgba.Lerp(SkyTop, SkyBottom, SmoothStep(0f, Height, y)));
        c.Fill(Shapes.Ellipse(Width * 0.5f, -20, 180, 60), Rgba.Hex("#FFF3E4"), 60f, 0.5f);
        // The floor of the box.
        c.Fill(Shapes.RoundRect(-10, Height - 12, Width + 10, Height + 20, 8), Rgba.Hex("#F2B7A0"));
        for (int b = 0; b < 3; b++)
        {
            float phase = t * MathF.Tau + b * 2.1f;
            float r = 14 + b * 6;
            float x = Width * (0.2f + 0.3f * b) + MathF.Sin(phase) * 18f;
            float hop = MathF.Abs(MathF.Sin(phase * 2f)) * (26f - r * 0.6f);
            float y = Height - 12 - r - hop;
            var shadow = BallPainter.Shadow(Width, Height, x, Height - 10, r * 0.9f, 4f);
            c.FillMask(shadow, Rgba.Hex("#5A2E45", 0.25f));
            BallPainter.Body(c, x, y, r, Palette.BallTints[(b * 3 + i / (count / 2) * 2) % Palette.BallTints.Length]);
            BallPainter.Face(c, x, y, r);
        }
        return c;
    }

    /// <summary>Writes promo.mp4 and promo.png into <paramref name="dir"/>; returns their paths. Throws when ffmpeg cannot encode.</summary>
    public static (string Video, string Picture) Write(string dir, int frames = 48)
    {
        Directory.CreateDirectory(dir);
        var picture = Path.Combine(dir, "promo.png");
        File.WriteAllBytes(picture, Frame(0, frames).ToPng());
        var video = Path.Combine(dir, "promo.mp4");
        var rgba = Enumerable.Range(0, frames).AsParallel().AsOrdered().Select(i => Frame(i, frames).ToRgba8()).ToList();
        foreach (var codec in new[] { "libx264", "mpeg4" })
        {
            if (Encode(rgba, video, codec)) return (video, picture);
        }
        throw new InvalidOperationException("ffmpeg could not encode the promotion clip (is ffmpeg installed?)");
    }

    private static bool Encode(List<byte[]> frames, string path, string codec)
    {
        var psi = new ProcessStartInfo("ffmpeg")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[]
        {
            "-y", "-hide_banner", "-loglevel", "error", "-f", "rawvideo", "-pix_fmt", "rgba",
            "-s", string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}"), "-r", FramesPerSecond.ToString(CultureInfo.InvariantCulture),
            "-i", "pipe:0", "-c:v", codec, "-pix_fmt", "yuv420p", "-q:v", "3", "-movflags", "+faststart", path,
        }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            using (var stdin = p.StandardInput.BaseStream)
                foreach (var f in frames) stdin.Write(f);
            p.WaitForExit();
            return p.ExitCode == 0 && File.Exists(path) && new FileInfo(path).Length > 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            return false;
        }
    }
}

using StbImageWriteSharp;

namespace Vimbledrop.RaylibCheck;

/// <summary>Pictures and sounds the checks draw and play, made on the spot (nothing shipped).</summary>
internal static class Assets
{
    /// <summary>A shaded ball of <paramref name="size"/> pixels with a soft edge on transparency.</summary>
    public static string Ball(string dir, string name, int size, (byte r, byte g, byte b) colour)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f, radius = size / 2f - 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                // Light from the upper left, a darker rim.
                float light = Math.Clamp(1.15f - MathF.Sqrt((dx + c * 0.35f) * (dx + c * 0.35f) + (dy + c * 0.35f) * (dy + c * 0.35f)) / (radius * 1.6f), 0.35f, 1f);
                bool stripe = ((x + y) / (size / 8)) % 2 == 0; // a pattern that shows rotation
                float k = light * (stripe ? 1f : 0.85f);
                int i = (y * size + x) * 4;
                // Invisible pixels are black, as most image tools save them.
                if (alpha <= 0f) continue;
                px[i] = (byte)(colour.r * k); px[i + 1] = (byte)(colour.g * k); px[i + 2] = (byte)(colour.b * k);
                px[i + 3] = (byte)(alpha * 255);
            }
        return Write(dir, name, size, size, px);
    }

    /// <summary>A radial glow: white, alpha falling off to the edge.</summary>
    public static string Glow(string dir, int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 2f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return Write(dir, "glow.png", size, size, px);
    }

    /// <summary>A 48×48 panel: a 16-pixel frame of <paramref name="frame"/> round a centre of
    /// <paramref name="fill"/>, with rounded outer corners.</summary>
    public static string Panel(string dir, (byte r, byte g, byte b) frame, (byte r, byte g, byte b) fill)
    {
        const int size = 48, border = 16;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool inner = x >= border && x < size - border && y >= border && y < size - border;
                var col = inner ? fill : frame;
                // Round the outer corners with a 12-pixel radius.
                float cx = Math.Clamp(x + 0.5f, 12f, size - 12f), cy = Math.Clamp(y + 0.5f, 12f, size - 12f);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Math.Clamp(12f - d + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = col.r; px[i + 1] = col.g; px[i + 2] = col.b; px[i + 3] = (byte)(a * 255);
            }
        return Write(dir, "panel.png", size, size, px);
    }

    private static string Write(string dir, string name, int w, int h, byte[] rgba)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name);
        using var f = File.Create(path);
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, f);
        return path;
    }

    /// <summary>A mono 16-bit PCM WAV file of a decaying tone.</summary>
    public static string Tone(string dir, string name, float seconds, float hz)
    {
        const int rate = 22050;
        int frames = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(frames * 2);
            for (int i = 0; i < frames; i++)
            {
                float t = i / (float)rate;
                w.Write((short)(MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-3f * t / seconds) * 12000));
            }
        }
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, ms.ToArray());
        return path;
    }
}

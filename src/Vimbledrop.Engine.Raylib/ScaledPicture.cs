using System.Numerics;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>
/// A large picture (full-screen art) kept on the GPU at the size it is drawn at, not its own:
/// a 900×1600 background shown in a 540×960 window costs a third of the memory. The frame's
/// draws say how big it is needed; it is uploaded again when it is drawn noticeably bigger (a
/// larger window, fullscreen), or for a while much smaller. Callers keep seeing its own size:
/// source rectangles in its own pixels are mapped to the uploaded texture here.
/// </summary>
internal sealed class ScaledPicture
{
    /// <summary>Drawn up to this much bigger than uploaded counts as the same size (no upload
    /// for a window a few pixels larger).</summary>
    public const float GrowBy = 1.02f;

    public ScaledPicture(string path, int width, int height)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    public string Path { get; }
    /// <summary>The picture's own size.</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>The texture on the GPU now; 0 × 0 before the first upload.</summary>
    public int UploadedWidth { get; private set; }
    public int UploadedHeight { get; private set; }
    /// <summary>A decode under way on a worker, and the size it makes.</summary>
    public Task<DecodedImage?>? Pending { get; private set; }
    public (int Width, int Height) PendingSize { get; private set; }
    /// <summary>The file could not be decoded: not tried again.</summary>
    public bool Failed { get; set; }

    private float _need;
    private bool _sliced;

    /// <summary>True once a draw of this frame was noted (and until <see cref="Wanted"/>).</summary>
    public bool Noted => _need > 0f;

    /// <summary>Notes one of this frame's draws of the picture.</summary>
    public void Note(in DrawCommand c)
    {
        _need = MathF.Max(_need, ScaleFor(in c, Width, Height));
        _sliced |= c.Kind == DrawKind.Sliced;
    }

    /// <summary>
    /// After the frame's draws are noted: the size to upload, else null. That is the first time;
    /// drawn more than <see cref="GrowBy"/> past what is on the GPU; or drawn below
    /// <see cref="ShrinkBelow"/> of it in each of the last <see cref="ShrinkAfterFrames"/> frames
    /// that drew it (then the largest size those asked for). <paramref name="now"/> when this frame
    /// must wait for it: nothing is on the GPU yet, or a nine-sliced draw needs the picture at its
    /// own size (its borders are counted in its own pixels). Clears the notes.
    /// </summary>
    /// <remarks>While a decode is pending nothing new is asked for, unless it is needed now.</remarks>
    public (int Width, int Height)? Wanted(out bool now)
    {
        float need = _need;
        bool sliced = _sliced;
        _need = 0f;
        _sliced = false;
        now = false;
        if (need <= 0f || Failed) return null;
        var want = SizeFor(Width, Height, need);
        var have = Pending is not null ? PendingSize : (UploadedWidth, UploadedHeight);
        if (have.Item1 == 0) { now = true; return want; }
        if (sliced && have != (Width, Height)) { now = true; Restart(); return (Width, Height); }
        if (Pending is not null) return null;
        if (want.Width > have.Item1 * GrowBy || want.Height > have.Item2 * GrowBy) { Restart(); return want; }
        if (want.Width >= have.Item1 * ShrinkBelow || want.Height >= have.Item2 * ShrinkBelow) { Restart(); return null; }
        _smallerFrames++;
        _smallerMax = (Math.Max(_smallerMax.Width, want.Width), Math.Max(_smallerMax.Height, want.Height));
        if (_smallerFrames < ShrinkAfterFrames) return null;
        var smaller = _smallerMax;
        Restart();
        return smaller;
    }

    /// <summary>Drawn this much smaller than uploaded, for long enough, it is uploaded again smaller
    /// (a layout's first frame at another size does not keep the picture large).</summary>
    public const float ShrinkBelow = 0.8f;
    public const int ShrinkAfterFrames = 30;

    private int _smallerFrames;
    private (int Width, int Height) _smallerMax;

    private void Restart()
    {
        _smallerFrames = 0;
        _smallerMax = (0, 0);
    }

    public bool IsFull => UploadedWidth == Width && UploadedHeight == Height;

    public void Start(Task<DecodedImage?> job, (int Width, int Height) size)
    {
        Pending = job;
        PendingSize = size;
    }

    /// <summary>The pending decode is done with (uploaded or failed).</summary>
    public void Finished() => Pending = null;

    public void Uploaded(int width, int height)
    {
        UploadedWidth = width;
        UploadedHeight = height;
    }

    /// <summary>A source rectangle in the picture's own pixels, in the uploaded texture's pixels.
    /// (A zero rectangle, the whole picture, stays zero.)</summary>
    public Vector4 ToUploaded(Vector4 source)
    {
        if (UploadedWidth == 0 || IsFull) return source;
        float kx = (float)UploadedWidth / Width, ky = (float)UploadedHeight / Height;
        return new Vector4(source.X * kx, source.Y * ky, source.Z * kx, source.W * ky);
    }

    /// <summary>
    /// Uploaded pixels per picture pixel a draw needs: its on-screen size over the part of the
    /// picture it shows, the larger of the two axes, at most 1. A nine-sliced draw takes the
    /// picture at its own size.
    /// </summary>
    public static float ScaleFor(in DrawCommand c, int width, int height)
    {
        if (c.Kind == DrawKind.Sliced) return 1f;
        float sw = MathF.Abs(c.Source.Z), sh = MathF.Abs(c.Source.W);
        if (sw == 0f || sh == 0f) (sw, sh) = (width, height);
        float s = MathF.Max(MathF.Abs(c.Size.X) / sw, MathF.Abs(c.Size.Y) / sh);
        return float.IsFinite(s) ? Math.Clamp(s, 1e-4f, 1f) : 1f;
    }

    /// <summary>The texture size for a scale: whole pixels rounded up (a float's last digit is not
    /// a pixel more), at least 1, never above the picture's own.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale)
    {
        static int Side(int own, float scale) => Math.Clamp((int)MathF.Ceiling(own * scale - 0.01f), 1, own);
        return (Side(width, scale), Side(height, scale));
    }
}

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// A glyph outline flattened into closed polygons of line segments, in font units with y up.
/// Curves are cut into pieces short enough for the pixel size the glyph is drawn at.
/// </summary>
internal sealed class GlyphPath
{
    private readonly List<(float X0, float Y0, float X1, float Y1)> _lines = new();
    private float _startX, _startY, _x, _y;
    private bool _open;

    /// <summary>Largest distance (font units) a flattened curve may stray from the true curve.</summary>
    public float Tolerance { get; set; } = 1f;

    public IReadOnlyList<(float X0, float Y0, float X1, float Y1)> Lines => _lines;

    public float MinX { get; private set; } = float.MaxValue;
    public float MinY { get; private set; } = float.MaxValue;
    public float MaxX { get; private set; } = float.MinValue;
    public float MaxY { get; private set; } = float.MinValue;

    public bool IsEmpty => _lines.Count == 0;

    public void Clear()
    {
        _lines.Clear();
        _open = false;
        MinX = MinY = float.MaxValue;
        MaxX = MaxY = float.MinValue;
    }

    public void MoveTo(float x, float y)
    {
        Close();
        _startX = _x = x;
        _startY = _y = y;
        _open = true;
    }

    public void LineTo(float x, float y)
    {
        if (!_open) MoveTo(_x, _y);
        Add(_x, _y, x, y);
        _x = x;
        _y = y;
    }

    public void QuadTo(float cx, float cy, float x, float y)
    {
        float x0 = _x, y0 = _y;
        int n = Pieces(MathF.Abs(x0 - 2 * cx + x) + MathF.Abs(y0 - 2 * cy + y));
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            LineTo(u * u * x0 + 2 * u * t * cx + t * t * x, u * u * y0 + 2 * u * t * cy + t * t * y);
        }
    }

    public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        float x0 = _x, y0 = _y;
        float dd = MathF.Max(MathF.Abs(x0 - 2 * c1x + c2x) + MathF.Abs(y0 - 2 * c1y + c2y),
            MathF.Abs(c1x - 2 * c2x + x) + MathF.Abs(c1y - 2 * c2y + y));
        int n = Pieces(dd * 1.5f);
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            float a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, d = t * t * t;
            LineTo(a * x0 + b * c1x + c * c2x + d * x, a * y0 + b * c1y + c * c2y + d * y);
        }
    }

    /// <summary>Closes the current contour back to its start.</summary>
    public void Close()
    {
        if (!_open) return;
        if (_x != _startX || _y != _startY) Add(_x, _y, _startX, _startY);
        _x = _startX;
        _y = _startY;
        _open = false;
    }

    /// <summary>A rectangle contour; <paramref name="clockwise"/> false cuts a hole in one drawn the other way.</summary>
    public void Rectangle(float x0, float y0, float x1, float y1, bool clockwise)
    {
        MoveTo(x0, y0);
        if (clockwise) { LineTo(x0, y1); LineTo(x1, y1); LineTo(x1, y0); }
        else { LineTo(x1, y0); LineTo(x1, y1); LineTo(x0, y1); }
        Close();
    }

    // A curve whose second difference is dd needs about sqrt(dd / (8 tolerance)) pieces.
    private int Pieces(float dd) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd / (8f * Tolerance))), 1, 64);

    private void Add(float x0, float y0, float x1, float y1)
    {
        _lines.Add((x0, y0, x1, y1));
        MinX = MathF.Min(MinX, MathF.Min(x0, x1));
        MaxX = MathF.Max(MaxX, MathF.Max(x0, x1));
        MinY = MathF.Min(MinY, MathF.Min(y0, y1));
        MaxY = MathF.Max(MaxY, MathF.Max(y0, y1));
    }
}

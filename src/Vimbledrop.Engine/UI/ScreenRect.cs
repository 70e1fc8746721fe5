using System.Numerics;

namespace Vimbledrop.Engine.UI;

/// <summary>An axis-aligned rectangle in window pixels (origin top-left, y down).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Intersects(ScreenRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>Whether <paramref name="o"/> lies wholly inside this rectangle (within <paramref name="slack"/> pixels).</summary>
    public bool Contains(ScreenRect o, float slack = 0) =>
        o.X >= X - slack && o.Y >= Y - slack && o.Right <= Right + slack && o.Bottom <= Bottom + slack;

    /// <summary>The bounds of a set of points.</summary>
    public static ScreenRect Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Raster;

/// <summary>Signed distance shapes and the operators that combine them. All lengths are in pixels.</summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => Length(x - cx, y - cy) - r;

    /// <summary>An ellipse; the distance is a close estimate, exact on the axes.</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float px = (x - cx) / rx, py = (y - cy) / ry;
        var k0 = Length(px, py);
        var k1 = Length(px / rx, py / ry);
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    };

    /// <summary>An axis-aligned box given by its edges, with one corner radius.</summary>
    public static Sdf RoundRect(float x0, float y0, float x1, float y1, float r) =>
        RoundRect(x0, y0, x1, y1, r, r, r, r);

    /// <summary>A box with radii for the top-left, top-right, bottom-right and bottom-left corners (y grows down).</summary>
    public static Sdf RoundRect(float x0, float y0, float x1, float y1, float rTl, float rTr, float rBr, float rBl)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f, hw = (x1 - x0) * 0.5f, hh = (y1 - y0) * 0.5f;
        return (x, y) =>
        {
            float px = x - cx, py = y - cy;
            var r = py < 0 ? (px < 0 ? rTl : rTr) : (px < 0 ? rBl : rBr);
            float qx = MathF.Abs(px) - hw + r, qy = MathF.Abs(py) - hh + r;
            return Length(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    /// <summary>A stroke from A to B with round caps: <paramref name="r"/> is half the thickness.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        var len2 = bax * bax + bay * bay;
        var h = len2 > 0 ? Clamp01((pax * bax + pay * bay) / len2) : 0f;
        return Length(pax - bax * h, pay - bay * h) - r;
    };

    /// <summary>A ring of radius <paramref name="r"/> and half thickness <paramref name="w"/>.</summary>
    public static Sdf Ring(float cx, float cy, float r, float w) => (x, y) => MathF.Abs(Length(x - cx, y - cy) - r) - w;

    /// <summary>
    /// A round-capped arc stroke: centre, radius, half thickness, and the angles (radians, y down,
    /// 0 pointing right) where it starts and ends going clockwise on screen.
    /// </summary>
    public static Sdf Arc(float cx, float cy, float r, float w, float fromAngle, float toAngle)
    {
        var span = toAngle - fromAngle;
        while (span < 0) span += MathF.Tau;
        float ax = cx + MathF.Cos(fromAngle) * r, ay = cy + MathF.Sin(fromAngle) * r;
        float bx = cx + MathF.Cos(toAngle) * r, by = cy + MathF.Sin(toAngle) * r;
        return (x, y) =>
        {
            var a = MathF.Atan2(y - cy, x - cx) - fromAngle;
            while (a < 0) a += MathF.Tau;
            while (a >= MathF.Tau) a -= MathF.Tau;
            if (a <= span) return MathF.Abs(Length(x - cx, y - cy) - r) - w;
            return MathF.Min(Length(x - ax, y - ay), Length(x - bx, y - by)) - w;
        };
    }

    /// <summary>A closed polygon (exact distance), points in order.</summary>
    public static Sdf Polygon(params (float X, float Y)[] pts) => (x, y) =>
    {
        var n = pts.Length;
        var d = float.MaxValue;
        var s = 1f;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float ex = pts[j].X - pts[i].X, ey = pts[j].Y - pts[i].Y;
            float wx = x - pts[i].X, wy = y - pts[i].Y;
            var h = Clamp01((wx * ex + wy * ey) / (ex * ex + ey * ey));
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            var c1 = y >= pts[i].Y;
            var c2 = y < pts[j].Y;
            var c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A regular star with <paramref name="points"/> tips, outer and inner radius, first tip straight up.</summary>
    public static Sdf Star(float cx, float cy, int points, float outer, float inner, float rotation = 0f)
    {
        var pts = new (float, float)[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            var a = -MathF.PI / 2 + rotation + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    public static Sdf Union(params Sdf[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    /// <summary>A union that melts the shapes together over about <paramref name="k"/> pixels.</summary>
    public static Sdf SmoothUnion(float k, params Sdf[] shapes) => (x, y) =>
    {
        var d = shapes[0](x, y);
        for (var i = 1; i < shapes.Length; i++)
        {
            var e = shapes[i](x, y);
            var h = Clamp01(0.5f + 0.5f * (e - d) / k);
            d = Lerp(e, d, h) - k * h * (1 - h);
        }
        return d;
    };

    public static Sdf Subtract(this Sdf a, params Sdf[] cut) => (x, y) =>
    {
        var d = a(x, y);
        foreach (var c in cut) d = MathF.Max(d, -c(x, y));
        return d;
    };

    public static Sdf Intersect(this Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>Grows the shape by <paramref name="r"/> (rounds its corners); a negative value shrinks it.</summary>
    public static Sdf Grow(this Sdf a, float r) => (x, y) => a(x, y) - r;

    /// <summary>The outline of a shape, <paramref name="w"/> thick on either side of its edge.</summary>
    public static Sdf Outline(this Sdf a, float w) => (x, y) => MathF.Abs(a(x, y)) - w;

    /// <summary>
    /// Scales the shape by <paramref name="k"/> about its point (<paramref name="fromX"/>, <paramref name="fromY"/>)
    /// and moves that point to (<paramref name="toX"/>, <paramref name="toY"/>); distances stay in pixels.
    /// </summary>
    public static Sdf Scale(this Sdf a, float k, float fromX, float fromY, float toX, float toY) =>
        (x, y) => a(fromX + (x - toX) / k, fromY + (y - toY) / k) * k;

    /// <summary>Mirrors the shape left to right about the vertical line x = <paramref name="axis"/>.</summary>
    public static Sdf MirrorX(this Sdf a, float axis) => (x, y) => a(2f * axis - x, y);

    /// <summary>Rotates the shape by <paramref name="angle"/> radians (clockwise on screen) about a pivot.</summary>
    public static Sdf Rotate(this Sdf a, float angle, float px, float py)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return (x, y) =>
        {
            float dx = x - px, dy = y - py;
            return a(px + dx * c + dy * s, py - dx * s + dy * c);
        };
    }
}

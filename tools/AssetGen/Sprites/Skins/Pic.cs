using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites.Skins;

/// <summary>
/// One skin picture being drawn. Coordinates are "ball units": the ball's centre is (0, 0), its
/// radius is 100 and y grows down, so every picture is written at the same scale whatever the
/// texture size. The body fills nearly the whole square so the picture matches the ball's collider;
/// ears, stems and fins may poke out a little (up to about 104 units).
/// </summary>
public sealed class Pic
{
    /// <summary>Body radius as a share of the texture's half width.</summary>
    public const float BodyShare = 122f / 128f;

    public Canvas C { get; }
    public int Size { get; }
    private readonly float _cx, _cy, _u;

    public Pic(int size)
    {
        Size = size;
        C = new Canvas(size, size);
        _cx = _cy = size / 2f;
        _u = size / 2f * BodyShare / 100f;
    }

    /// <summary>Pixels per ball unit.</summary>
    public float U => _u;

    public float X(float ux) => _cx + ux * _u;
    public float Y(float uy) => _cy + uy * _u;
    public float L(float len) => len * _u;

    // Shapes in ball units (distances come back in pixels).
    public Sdf Circle(float x, float y, float r) => Shapes.Circle(X(x), Y(y), L(r));
    public Sdf Ellipse(float x, float y, float rx, float ry) => Shapes.Ellipse(X(x), Y(y), L(rx), L(ry));
    public Sdf Ellipse(float x, float y, float rx, float ry, float angle) => Shapes.Ellipse(X(x), Y(y), L(rx), L(ry)).Rotate(angle, X(x), Y(y));
    public Sdf Capsule(float ax, float ay, float bx, float by, float r) => Shapes.Capsule(X(ax), Y(ay), X(bx), Y(by), L(r));
    public Sdf Box(float x0, float y0, float x1, float y1, float r) => Shapes.RoundRect(X(x0), Y(y0), X(x1), Y(y1), L(r));
    public Sdf Ring(float x, float y, float r, float w) => Shapes.Ring(X(x), Y(y), L(r), L(w));
    public Sdf Arc(float x, float y, float r, float w, float from, float to) => Shapes.Arc(X(x), Y(y), L(r), L(w), from, to);
    public Sdf Star(float x, float y, int points, float outer, float inner, float rot = 0) => Shapes.Star(X(x), Y(y), points, L(outer), L(inner), rot);
    public Sdf Poly(params (float X, float Y)[] pts) => Shapes.Polygon(pts.Select(p => (X(p.X), Y(p.Y))).ToArray());
    public Sdf Rotate(Sdf s, float angle, float px, float py) => s.Rotate(angle, X(px), Y(py));
    public Sdf Union(params Sdf[] shapes) => Shapes.Union(shapes);

    /// <summary>The ball's round body.</summary>
    public Sdf BodyShape => Circle(0, 0, 100);

    /// <summary>
    /// The light on the sphere at a pixel: about 0.7 on the shadow side to 1 on the lit side, a faint
    /// bounce light along the lower right rim, and a darker line just inside the edge.
    /// </summary>
    public float SphereTone(float px, float py)
    {
        float nx = (px - _cx) / L(100), ny = (py - _cy) / L(100);
        var rr = MathF.Min(1f, nx * nx + ny * ny);
        var n = new Vec3(nx, ny, MathF.Sqrt(1f - rr));
        var tone = Lerp(0.72f, 1f, SmoothStep(0.05f, 0.9f, Light.Diffuse(n, 0.8f)));
        var rim = MathF.Sqrt(rr);
        var bounce = SmoothStep(0.72f, 0.93f, rim) * (1f - SmoothStep(0.94f, 0.99f, rim)) * Clamp01((nx + ny) * 0.8f);
        tone += bounce * 0.07f;
        var edge = (1f - rim) * L(100);
        tone *= 1f - 0.22f * Coverage(edge - MathF.Max(2f, L(2.6f)), 1.2f);
        return tone;
    }

    private static Rgba Shade(Rgba c, float tone) =>
        tone <= 1f ? new Rgba(c.R * tone, c.G * tone, c.B * tone, c.A) : Rgba.Lerp(c, Rgba.White.WithAlpha(c.A), tone - 1f);

    /// <summary>The round body in a colour, or in a colour that varies over it.</summary>
    public void Body(Rgba color) => Body((_, _) => color);

    public void Body(Paint paint) => C.Fill(BodyShape, (x, y) => Shade(paint(x, y), SphereTone(x, y)), 1.2f);

    /// <summary>A marking on the body (a patch, a stripe, a seed): clipped to the ball and lit like it.</summary>
    public void OnBody(Sdf shape, Rgba color, float soft = 1.2f, float opacity = 1f) =>
        C.Fill(shape.Intersect(BodyShape), (x, y) => Shade(color, SphereTone(x, y)), soft, opacity);

    public void OnBody(Sdf shape, Paint paint, float soft = 1.2f, float opacity = 1f) =>
        C.Fill(shape.Intersect(BodyShape), (x, y) => Shade(paint(x, y), SphereTone(x, y)), soft, opacity);

    /// <summary>
    /// A raised piece of its own (a leaf, an ear, a hat): rounded over <paramref name="bevel"/> units
    /// at its edge, lit from the top left, with a thin darker outline.
    /// </summary>
    public void Piece(Sdf shape, Rgba color, float bevel = 10f, float outline = 0.8f)
    {
        var rim = color.Scale(0.72f);
        C.Fill(shape, (x, y) =>
        {
            var n = Light.BevelNormal(shape, x, y, L(bevel));
            var tone = Lerp(0.74f, 1.04f, SmoothStep(0.1f, 0.95f, Light.Diffuse(n, 0.7f)));
            var col = Shade(color, tone);
            col = Rgba.Lerp(col, Rgba.White.WithAlpha(col.A), Light.Shine(n, 30f) * 0.35f);
            var d = -shape(x, y);
            return Rgba.Lerp(rim, col, SmoothStep(L(outline) * 0.6f, L(outline) * 1.6f, d)) with { A = color.A };
        }, 1.2f);
    }

    /// <summary>A flat fill without lighting (eyes, mouths, small prints).</summary>
    public void Flat(Sdf shape, Rgba color, float soft = 1.1f, float opacity = 1f) => C.Fill(shape, color, soft, opacity);

    public void Flat(Sdf shape, Paint paint, float soft = 1.1f) => C.Fill(shape, paint, soft);

    /// <summary>A soft shadow cast by <paramref name="shape"/> (moved by dx, dy units), optionally only on the body.</summary>
    public void Shadow(Sdf shape, float dx = 2f, float dy = 5f, float blur = 5f, float alpha = 0.3f, bool onBody = true)
    {
        var m = Mask.FromShape(Size, Size, shape).Shifted((int)MathF.Round(L(dx)), (int)MathF.Round(L(dy))).Blur(L(blur));
        if (onBody) m.Times(Mask.FromShape(Size, Size, BodyShape, 1.2f));
        C.FillMask(m, Palette.ShadowInk, alpha);
    }

    /// <summary>A soft inner shadow along the lower right inside a shape, for depth (a hollow, a fold).</summary>
    public void InnerShade(Sdf shape, float blur, float alpha)
    {
        var inside = Mask.FromShape(Size, Size, shape, 1.2f);
        var lifted = Mask.FromShape(Size, Size, shape).Shifted(-(int)MathF.Round(L(blur * 0.5f)), -(int)MathF.Round(L(blur * 0.8f))).Blur(L(blur));
        for (var i = 0; i < inside.V.Length; i++) inside.V[i] *= 1f - lifted.V[i];
        C.FillMask(inside, Palette.ShadowInk, alpha);
    }

    /// <summary>The glossy highlights of the glass balls, weaker on matt skins.</summary>
    public void Gloss(float strength = 0.8f) => BallPainter.Gloss(C, _cx, _cy, L(100), Rgba.White, strength);

    /// <summary>A small gloss on a round part (an eye ball, a grape, a bauble cap).</summary>
    public void Glint(float x, float y, float r, float alpha = 0.85f)
    {
        var crescent = Circle(x, y, r * 0.82f).Subtract(Circle(x + r * 0.16f, y + r * 0.2f, r * 0.86f));
        C.Fill(crescent, Rgba.White.WithAlpha(alpha), MathF.Max(1.1f, L(r * 0.04f)));
        C.Fill(Circle(x - r * 0.1f, y - r * 0.55f, r * 0.09f), Rgba.White.WithAlpha(alpha), 1.1f);
    }

    /// <summary>A cute face: eyes, blush and mouth around (x, y), scaled by <paramref name="s"/>.</summary>
    public void Face(FaceStyle f)
    {
        float x = f.X, y = f.Y, s = f.Scale;
        void Flat(Sdf shape, Rgba color, float soft = 1.1f) => C.Fill(shape.Intersect(BodyShape), color, soft);
        float eyeDx = f.EyeGap * s, eyeY = y - 6 * s;
        if (f.Blush)
        {
            foreach (var side in new[] { -1f, 1f })
                Flat(Ellipse(x + side * (eyeDx + 15 * s), eyeY + 15 * s, 11 * s, 6 * s), f.BlushColor.WithAlpha(0.55f), L(4 * s));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            float ex = x + side * eyeDx;
            switch (f.Eyes)
            {
                case EyeKind.Dot:
                    Flat(Ellipse(ex, eyeY, 6.6f * s, 8.4f * s), f.Ink);
                    Flat(Circle(ex - 2.2f * s, eyeY - 3.2f * s, 2.6f * s), Rgba.White);
                    Flat(Circle(ex + 2.4f * s, eyeY + 2.8f * s, 1.2f * s), Rgba.White.WithAlpha(0.9f));
                    break;
                case EyeKind.Big:
                    Flat(Ellipse(ex, eyeY, 9f * s, 11f * s), f.Ink);
                    Flat(Circle(ex - 3f * s, eyeY - 4.2f * s, 3.6f * s), Rgba.White);
                    Flat(Circle(ex + 3.2f * s, eyeY + 3.8f * s, 1.7f * s), Rgba.White.WithAlpha(0.9f));
                    break;
                case EyeKind.Happy:
                    Flat(Arc(ex, eyeY + 3 * s, 6.5f * s, 1.9f * s, MathF.PI + 0.35f, MathF.Tau - 0.35f), f.Ink);
                    break;
                case EyeKind.Sleepy:
                    Flat(Arc(ex, eyeY - 3 * s, 6.5f * s, 1.8f * s, 0.35f, MathF.PI - 0.35f), f.Ink);
                    break;
                case EyeKind.Wink:
                    if (side < 0) goto case EyeKind.Dot;
                    goto case EyeKind.Happy;
                case EyeKind.Googly:
                    Piece(Circle(ex, eyeY - 2 * s, 12f * s), Rgba.White, 4f * s, 0.5f);
                    Flat(Circle(ex + 1.5f * s, eyeY + 1 * s, 6.2f * s), f.Ink);
                    Flat(Circle(ex - 0.6f * s, eyeY - 1.4f * s, 2.2f * s), Rgba.White);
                    break;
            }
        }
        float my = y + 9 * s;
        switch (f.Mouth)
        {
            case MouthKind.Smile:
                Flat(Arc(x, my - 4 * s, 6 * s, 1.7f * s, 0.5f, MathF.PI - 0.5f), f.Ink);
                break;
            case MouthKind.Open:
                var open = Ellipse(x, my, 6.5f * s, 5f * s).Intersect(Box(x - 8 * s, my - 1.5f * s, x + 8 * s, my + 8 * s, 0));
                Flat(open.Grow(L(0.6f * s)), f.Ink);
                Flat(Ellipse(x, my + 4.2f * s, 3.6f * s, 2.2f * s).Intersect(open), Rgba.Hex("#FF7D8C"));
                break;
            case MouthKind.Cat:
                Flat(Arc(x - 4 * s, my - 3 * s, 4 * s, 1.5f * s, 0.2f, MathF.PI - 0.2f), f.Ink);
                Flat(Arc(x + 4 * s, my - 3 * s, 4 * s, 1.5f * s, 0.2f, MathF.PI - 0.2f), f.Ink);
                break;
            case MouthKind.O:
                Flat(Ellipse(x, my, 3.6f * s, 4.4f * s), f.Ink);
                Flat(Ellipse(x, my + 1.5f * s, 2.2f * s, 2f * s), Rgba.Hex("#FF7D8C"));
                break;
            case MouthKind.Fangs:
                Flat(Arc(x, my - 5 * s, 8 * s, 1.7f * s, 0.45f, MathF.PI - 0.45f), f.Ink);
                foreach (var side in new[] { -1f, 1f })
                    Flat(Poly((x + side * 3.5f * s, my + 1.8f * s), (x + side * 7.5f * s, my + 0.4f * s), (x + side * 5.8f * s, my + 6.5f * s)), Rgba.White);
                break;
            case MouthKind.None:
                break;
        }
    }
}

public enum EyeKind { Dot, Big, Happy, Sleepy, Wink, Googly }

public enum MouthKind { Smile, Open, Cat, O, Fangs, None }

/// <summary>Where and how a face is drawn on a skin picture.</summary>
public sealed record FaceStyle
{
    public float X { get; init; }
    public float Y { get; init; } = 10;
    public float Scale { get; init; } = 1.6f;
    public float EyeGap { get; init; } = 15;
    public EyeKind Eyes { get; init; } = EyeKind.Dot;
    public MouthKind Mouth { get; init; } = MouthKind.Smile;
    public bool Blush { get; init; } = true;
    public Rgba Ink { get; init; } = Palette.Ink;
    public Rgba BlushColor { get; init; } = Palette.Blush;
}

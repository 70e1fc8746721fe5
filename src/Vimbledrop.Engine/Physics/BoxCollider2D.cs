using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vimbledrop.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Vimbledrop.Engine.Physics;

/// <summary>
/// A rectangle turned with its transform. On a UI object (a <see cref="RectTransform"/>) it covers
/// the rectangle and follows its size until <see cref="size"/> is set.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = new(100f, 100f);
    private bool _fitToRect = true;

    /// <summary>Width and height in local world units (100 × 100, one metre, by default; a UI object's rectangle).</summary>
    public Vector2 size
    {
        get => FollowsRect(out var rt) ? rt.rect.size : _size;
        set
        {
            value = Vector2.Max(value, Vector2.Zero);
            if (_size == value && !_fitToRect) return;
            _size = value;
            _fitToRect = false;
            Request();
        }
    }

    /// <summary>On a UI object: take the rectangle's size and centre (true until <see cref="size"/> is set).</summary>
    public bool fitToRect
    {
        get => _fitToRect;
        set
        {
            if (_fitToRect == value) return;
            _fitToRect = value;
            Request();
        }
    }

    private bool FollowsRect(out RectTransform rt)
    {
        rt = (transform as RectTransform)!;
        return _fitToRect && rt is not null;
    }

    private protected override ShapeGeometry ComputeSpec(BodyLink link)
    {
        Vector2 extent, centre;
        if (FollowsRect(out var rt))
        {
            var r = rt.rect;
            extent = r.size;
            centre = r.center + offset;
        }
        else
        {
            extent = _size;
            centre = offset;
        }
        var s = transform.lossyScale;
        const float u = Physics2D.UnitsPerMeter;
        float hx = MathF.Max(MathF.Abs(extent.X * s.X) * 0.5f / u, MinExtent);
        float hy = MathF.Max(MathF.Abs(extent.Y * s.Y) * 0.5f / u, MinExtent);
        var c = BodyLocal(link, centre, s, out var angle);
        return new ShapeGeometry(c.X, c.Y, angle, hx, hy);
    }

    private protected override Shape CreateShape(in ShapeGeometry spec) => new PolygonShape(Corners(spec), 1f);

    private protected override void ApplySpec(Shape shape, in ShapeGeometry spec) => ((PolygonShape)shape).Vertices = Corners(spec);

    private static Vertices Corners(in ShapeGeometry spec)
    {
        float cos = MathF.Cos(spec.Angle), sin = MathF.Sin(spec.Angle);
        var v = new Vertices(4);
        Add(v, spec, cos, sin, -spec.HalfX, -spec.HalfY);
        Add(v, spec, cos, sin, spec.HalfX, -spec.HalfY);
        Add(v, spec, cos, sin, spec.HalfX, spec.HalfY);
        Add(v, spec, cos, sin, -spec.HalfX, spec.HalfY);
        return v;
    }

    private static void Add(Vertices v, in ShapeGeometry spec, float cos, float sin, float x, float y) =>
        v.Add(new AVec(spec.X + x * cos - y * sin, spec.Y + x * sin + y * cos));
}

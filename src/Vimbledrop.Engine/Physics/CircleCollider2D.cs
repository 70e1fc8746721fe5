/*
 * Computes a circle in the body's frame from radius, offset and transform scale; the base class
 * creates the shape on attaching and edits it in place when only its geometry changes.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vimbledrop.Engine.Physics;

/// <summary>A circle; its radius scales with the larger of the transform's two scale factors.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 50f;

    /// <summary>Radius in local world units (50, half a metre, by default).</summary>
    public float radius
    {
        get => _radius;
        set
        {
            value = Math.Max(0f, value);
            if (_radius == value) return;
            _radius = value;
            Request();
        }
    }

    private protected override ShapeGeometry ComputeSpec(BodyLink link)
    {
        var s = transform.lossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        // Radius 50 at scale (2, -3) gives k = 3, so 150 units or 1.5 m; a zero radius or scale
        // yields MinExtent.
        float r = MathF.Max(_radius * k / Physics2D.UnitsPerMeter, MinExtent);
        // The turn is discarded because rotating a circle about its centre changes nothing.
        var c = BodyLocal(link, offset, s, out _);
        return new ShapeGeometry(c.X, c.Y, 0f, r, r);
    }

    private protected override Shape CreateShape(in ShapeGeometry spec) =>
        new CircleShape(spec.HalfX, 1f) { Position = new AVec(spec.X, spec.Y) };

    /// <summary>
    /// RefreshGeometry refits the broad-phase boxes and updates the mass after this.
    /// </summary>
    private protected override void ApplySpec(Shape shape, in ShapeGeometry spec)
    {
        var circle = (CircleShape)shape;
        circle.Radius = spec.HalfX;
        circle.Position = new AVec(spec.X, spec.Y);
    }
}

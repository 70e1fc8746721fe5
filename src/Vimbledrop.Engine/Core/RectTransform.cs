using System.Numerics;

namespace Vimbledrop.Engine.Core;

/// <summary>An axis-aligned rectangle: x, y of its lower-left corner, width, height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>
/// A UI rectangle placed inside its parent's rectangle by anchors (fractions of the parent's size),
/// a pivot (fraction of its own size), an anchored position and a size delta.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Touch(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Touch(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Touch(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Touch(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Touch(); } }

    private RectTransform? ParentRect => parent as RectTransform;

    /// <summary>Width and height: the parent's size times the anchor spread, plus the size delta.</summary>
    private int _sizeVersion = -1;
    private Vector2 _size;

    public Vector2 Size
    {
        get
        {
            if (_sizeVersion == Version) return _size;
            var p = ParentRect;
            _size = p is null ? _sizeDelta : p.Size * (_anchorMax - _anchorMin) + _sizeDelta;
            _sizeVersion = Version;
            return _size;
        }
    }

    /// <summary>The rectangle in this object's own space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    // Where the anchored position is measured from, in the parent's space.
    private Vector2 AnchorReference
    {
        get
        {
            var p = ParentRect;
            if (p is null) return Vector2.Zero;
            var pr = p.rect;
            var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            return new Vector2(pr.x + pr.width * a.X, pr.y + pr.height * a.Y);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            var r = AnchorReference + _anchoredPosition;
            return new Vector3(r.X, r.Y, _localPosition.Z);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _localPosition = new Vector3(0, 0, value.Z);
            Touch();
        }
    }

    private protected override void PlaceLocal(Vector2 position)
    {
        _anchoredPosition = position - AnchorReference;
        _localPosition = new Vector3(0, 0, _localPosition.Z);
    }

    /// <summary>Sets anchors and size so that the rectangle fills its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        Touch();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>Whether a world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => rect.Contains(InverseTransformPoint(world));
}

using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Rendering;

public enum DrawKind : byte { Quad, Sliced, Text }

public enum BlendMode : byte { Alpha, Additive }

/// <summary>Nine ways to place text (or anything) inside a rectangle.</summary>
public enum TextAnchor : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing to draw, already in window pixels (origin top-left, y down). The destination is a
/// rectangle of <see cref="Size"/> centred on <see cref="Center"/>, turned clockwise by
/// <see cref="Rotation"/> degrees about its centre.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public BlendMode Blend;
    /// <summary>Backend texture id; 0 means a plain white pixel (solid colour).</summary>
    public int TextureId;
    /// <summary>Source rectangle in texture pixels (x, y from the top-left, width, height).</summary>
    public Vector4 Source;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    /// <summary>Straight (not premultiplied) colour, alpha already multiplied by group transparency.</summary>
    public Color Color;
    /// <summary>Nine-slice borders in source pixels: left, bottom, right, top.</summary>
    public Vector4 Border;
    /// <summary>Window pixels per source pixel for the nine-slice borders.</summary>
    public float BorderScale;
    // Text
    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Bold;
    public Color OutlineColor;
    /// <summary>Outline thickness in window pixels (0 for none).</summary>
    public float OutlineWidth;
    /// <summary>Optional clip rectangle in window pixels (x, y, width, height); zero size for none.</summary>
    public Vector4 Clip;
}

/// <summary>Everything one frame draws, in order, plus the clear colour.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }
    public Color ClearColor { get; set; } = Color.Black;
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = default;
        return ref _items[Count++];
    }
}

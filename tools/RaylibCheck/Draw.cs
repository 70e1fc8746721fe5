/*
 * Adds one command to a DrawList per call and fills in its fields; nothing appears until a backend
 * renders the list. Quad and Sliced take a centre and a size, while Text takes a rectangle by its
 * top-left corner and converts it. Angles are in degrees, and positions are in pixels with y
 * running down.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.RaylibCheck;

/// <summary>Short ways to add draw commands.</summary>
internal static class Draw
{
    public static void Quad(DrawList l, float cx, float cy, float w, float h, Color c, float rotation = 0f, int texture = 0,
        BlendMode blend = BlendMode.Alpha, Vector4 clip = default, Vector4 source = default)
    {
        // The ref ties d to the entry Add returned, so the assignments fill that entry in place.
        ref var d = ref l.Add();
        d.Kind = DrawKind.Quad;
        d.TextureId = texture;
        d.Source = source;
        d.Center = new Vector2(cx, cy);
        d.Size = new Vector2(w, h);
        d.Rotation = rotation;
        d.Color = c;
        d.Blend = blend;
        d.Clip = clip;
    }

    public static void Sliced(DrawList l, int texture, float cx, float cy, float w, float h, Vector4 border, float scale, Color c, float rotation = 0f)
    {
        // Blend and Clip are not set here and stay as Add leaves them.
        ref var d = ref l.Add();
        d.Kind = DrawKind.Sliced;
        d.TextureId = texture;
        d.Center = new Vector2(cx, cy);
        d.Size = new Vector2(w, h);
        d.Border = border;
        d.BorderScale = scale;
        d.Rotation = rotation;
        d.Color = c;
    }

    /// <summary>Text inside the rectangle (x, y, w, h).</summary>
    public static void Text(DrawList l, string text, float size, Vector4 rect, TextAnchor anchor, Color c, bool bold = false,
        Color outline = default, float outlineWidth = 0f, float rotation = 0f, Vector4 clip = default)
    {
        ref var d = ref l.Add();
        d.Kind = DrawKind.Text;
        d.Text = text;
        d.FontSize = size;
        // Z and W hold width and height: (20, 400, 500, 80) gives centre (270, 440).
        d.Center = new Vector2(rect.X + rect.Z / 2f, rect.Y + rect.W / 2f);
        d.Size = new Vector2(rect.Z, rect.W);
        d.Alignment = anchor;
        d.Color = c;
        d.Bold = bold;
        d.OutlineColor = outline;
        d.OutlineWidth = outlineWidth;
        d.Rotation = rotation;
        d.Clip = clip;
    }

    public static Color Rgb(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);
}

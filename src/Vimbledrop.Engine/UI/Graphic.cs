using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>Something drawn on a canvas inside its object's rectangle.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.White;

    /// <summary>Whether a pointer press can land on this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Adds this graphic's draw commands; <paramref name="alpha"/> is the product of the enclosing groups.</summary>
    internal abstract void Emit(DrawList list, in ScreenMapping map, float alpha, Vector4 clip);

    /// <summary>The object's rectangle as a rotated box in window pixels.</summary>
    internal static void ToWindow(RectTransform rt, in ScreenMapping map, out Vector2 center, out Vector2 size, out float rotation, out float pixelsPerUnit)
    {
        var r = rt.rect;
        var m = rt.WorldMatrix;
        var c = Vector2.Transform(r.center, m);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var sx = ax.Length();
        var sy = ay.Length();
        center = map.ToWindow(c);
        size = new Vector2(r.width * sx, r.height * sy) * map.PixelsPerWorld;
        rotation = -MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI;
        pixelsPerUnit = sx * map.PixelsPerWorld;
    }
}

/// <summary>World units to window pixels (origin top-left) for one camera and screen.</summary>
internal readonly struct ScreenMapping
{
    public readonly Vector2 CameraPosition;
    public readonly float PixelsPerWorld;
    public readonly Vector2 ScreenSize;

    public ScreenMapping(Camera cam)
    {
        var p = cam.transform.position;
        CameraPosition = new Vector2(p.X, p.Y);
        PixelsPerWorld = cam.PixelsPerUnit;
        ScreenSize = new Vector2(Screen.width, Screen.height);
    }

    public Vector2 ToWindow(Vector2 world) => new(
        (world.X - CameraPosition.X) * PixelsPerWorld + ScreenSize.X * 0.5f,
        ScreenSize.Y * 0.5f - (world.Y - CameraPosition.Y) * PixelsPerWorld);

    public Vector2 ToWorld(Vector2 window) => new(
        CameraPosition.X + (window.X - ScreenSize.X * 0.5f) / PixelsPerWorld,
        CameraPosition.Y + (ScreenSize.Y * 0.5f - window.Y) / PixelsPerWorld);
}

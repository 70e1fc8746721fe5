using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis. It sees 2 × <see cref="orthographicSize"/>
/// world units vertically, centred on its position. Screen points are pixels from the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    // The enabled cameras of each host.
    private static readonly HostLocal<List<Camera>> Enabled = new(() => new List<Camera>());
    private static List<Camera> All => Enabled.Value;

    public float orthographicSize { get; set; } = 800f;
    public Color backgroundColor { get; set; } = Color.Black;

    /// <summary>The first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in All) if (c.isActiveAndEnabled) return c;
            return null;
        }
    }

    protected internal override void OnEnable() => All.Add(this);
    protected internal override void OnDisable() => All.Remove(this);

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.height / (2f * orthographicSize);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ppu = PixelsPerUnit;
        var p = transform.position;
        return new Vector3(p.X + (screen.X - Screen.width * 0.5f) / ppu, p.Y + (screen.Y - Screen.height * 0.5f) / ppu, 0);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        var p = transform.position;
        return new Vector3((world.X - p.X) * ppu + Screen.width * 0.5f, (world.Y - p.Y) * ppu + Screen.height * 0.5f, 0);
    }

    /// <summary>World point to window pixels with the origin at the top-left (as draw commands use).</summary>
    public Vector2 WorldToWindow(Vector2 world)
    {
        var s = WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, Screen.height - s.Y);
    }
}

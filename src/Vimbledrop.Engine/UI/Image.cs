/*
 * Turns a UI rectangle into one draw command for a sprite or flat colour. Emit gets the
 * window-pixel box from ToWindow, then adjusts the box (preserveAspect) or the sampled part of the
 * sprite (coverAspect). It returns before touching the list when the result would be practically
 * invisible.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>Draws a sprite (or a plain colour when it has none) stretched over its rectangle.</summary>
public sealed class Image : Graphic, IShowsPicture
{
    public enum ImageType { Simple, Sliced }

    public Sprite? sprite { get; set; }

    int IShowsPicture.PictureId => sprite?.texture?.Id ?? 0;
    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Fills the rectangle keeping the sprite's proportions, cropping what overflows.</summary>
    public bool coverAspect { get; set; }

    /// <summary>Canvas units per border pixel are 1 ÷ this for sliced images.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public BlendMode blend { get; set; } = BlendMode.Alpha;

    internal override void Emit(DrawList list, in ScreenMapping map, float alpha, Vector4 clip)
    {
        var a = color.a * alpha;
        if (a <= 0.002f) return;
        ToWindow(rectTransform, map, out var center, out var size, out var rot, out var ppu);
        if (size.X <= 0.01f || size.Y <= 0.01f) return;
        if (preserveAspect && sprite is not null && sprite.height > 0)
        {
            var aspect = sprite.width / sprite.height;
            // Only one side shrinks and center stays put, so the picture sits in the middle of the
            // rectangle.
            if (size.X / size.Y > aspect) size.X = size.Y * aspect; else size.Y = size.X / aspect;
        }
        var source = sprite?.rect ?? new Vector4(0, 0, 1, 1);
        if (coverAspect && sprite is not null && source.W > 0 && size.Y > 0)
        {
            var want = size.X / size.Y;
            var have = source.Z / source.W;
            // A 200×100 source on a square box gives have = 2 and want = 1, so w = 100 and X moves
            // by 50: both sides lose the same amount.
            if (have > want) { var w = source.W * want; source = new Vector4(source.X + (source.Z - w) / 2, source.Y, w, source.W); }
            else { var h = source.Z / want; source = new Vector4(source.X, source.Y + (source.W - h) / 2, source.Z, h); }
        }
        // Taken by reference, so the assignments below fill the list's own entry.
        ref var cmd = ref list.Add();
        cmd.Kind = type == ImageType.Sliced && sprite is not null && sprite.border != Vector4.Zero ? DrawKind.Sliced : DrawKind.Quad;
        cmd.Blend = blend;
        cmd.TextureId = sprite?.texture.Id ?? 0;
        cmd.Source = source;
        cmd.Center = center;
        cmd.Size = size;
        cmd.Rotation = rot;
        cmd.Color = color with { a = a };
        cmd.Border = sprite?.border ?? default;
        // With ppu 2 and a multiplier of 4 the scale is 0.5; the lower bound keeps a zero
        // multiplier from dividing by zero.
        cmd.BorderScale = ppu / Math.Max(0.0001f, pixelsPerUnitMultiplier);
        cmd.Clip = clip;
    }
}

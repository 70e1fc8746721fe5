using Vimbledrop.Engine.Core;
using System.Numerics;

namespace Vimbledrop.Engine.Rendering;

/// <summary>A region of a texture, with optional nine-slice borders (left, bottom, right, top in pixels).</summary>
public sealed class Sprite
{
    // The sprites each host loaded, by name and region.
    private static readonly HostLocal<Dictionary<string, Sprite>> Loaded = new(() => new Dictionary<string, Sprite>());
    private static Dictionary<string, Sprite> Cache => Loaded.Value;

    public string name { get; }
    public Texture2D texture { get; }
    /// <summary>Pixel region: x, y from the top-left, width, height.</summary>
    public Vector4 rect { get; }
    public Vector4 border { get; }

    public Sprite(string name, Texture2D texture, Vector4? rect = null, Vector4 border = default)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect ?? new Vector4(0, 0, texture.width, texture.height);
        this.border = border;
    }

    public float width => rect.Z;
    public float height => rect.W;

    /// <summary>A whole-texture sprite from "Sprites/NAME.png", cached by name and border.</summary>
    public static Sprite Load(string spriteName, Vector4 border = default)
    {
        var key = $"{spriteName}|{border}";
        if (Cache.TryGetValue(key, out var s)) return s;
        return Cache[key] = new Sprite(spriteName, Texture2D.Load($"Sprites/{spriteName}.png"), null, border);
    }

    /// <summary>A region of "Sprites/NAME.png" (x, y from the top-left, width, height in pixels), cached.</summary>
    public static Sprite Region(string spriteName, float x, float y, float width, float height)
    {
        var key = $"{spriteName}@{x},{y},{width},{height}";
        if (Cache.TryGetValue(key, out var s)) return s;
        return Cache[key] = new Sprite(spriteName, Texture2D.Load($"Sprites/{spriteName}.png"), new Vector4(x, y, width, height));
    }
}

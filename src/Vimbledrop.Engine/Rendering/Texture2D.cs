using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Rendering;

/// <summary>An image file loaded by the backend; cached by path.</summary>
public sealed class Texture2D
{
    // The textures each host's backend loaded, by path.
    private static readonly HostLocal<Dictionary<string, Texture2D>> Loaded = new(() => new Dictionary<string, Texture2D>());
    private static Dictionary<string, Texture2D> Cache => Loaded.Value;

    public string Path { get; }
    public int Id { get; }
    public int width { get; }
    public int height { get; }

    private Texture2D(string path, TextureInfo info)
    {
        Path = path;
        Id = info.Id;
        width = info.Width;
        height = info.Height;
    }

    /// <summary>Loads (once) an image under the assets folder, e.g. "Sprites/ball.png".</summary>
    public static Texture2D Load(string relativePath)
    {
        if (Cache.TryGetValue(relativePath, out var t)) return t;
        var full = AssetPaths.Combine(relativePath);
        var info = Graphics.Backend?.LoadTexture(full) ?? default;
        if (!info.IsValid) Log.Warning($"Texture '{relativePath}' could not be loaded");
        return Cache[relativePath] = new Texture2D(relativePath, info);
    }

    /// <summary>Wraps a texture the backend made itself (a render target, a captured picture).</summary>
    public static Texture2D FromBackend(string name, TextureInfo info) => new(name, info) { _owned = true };

    private bool _owned;

    /// <summary>False once <see cref="Release"/> gave the picture back to the backend.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>
    /// Frees a texture made with <see cref="FromBackend"/> or <see cref="Create"/> (its GPU texture and kept pixels). Textures
    /// loaded from files are shared through the cache and are never freed this way.
    /// </summary>
    public void Release()
    {
        if (!_owned || !IsAlive) return;
        IsAlive = false;
        if (Id > 0) Graphics.Backend?.FreeTexture(Id);
    }

    /// <summary>A texture from RGBA pixels (rows from the top); null without a backend or for bad sizes.</summary>
    public static Texture2D? Create(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var info = Graphics.Backend?.CreateTexture(width, height, rgba) ?? default;
        return info.IsValid ? new Texture2D(name, info) { _owned = true, IsMade = true } : null;
    }

    /// <summary>Largest side of a picture decoded by <see cref="Decode"/>.</summary>
    public const int MaxDecodedSide = 4096;

    /// <summary>A texture from the bytes of a PNG or JPEG file; null when they are not a picture this engine reads.</summary>
    public static Texture2D? Decode(string name, byte[] file)
    {
        try
        {
            var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(file));
            if (info is not { } i || i.Width <= 0 || i.Height <= 0 || i.Width > MaxDecodedSide || i.Height > MaxDecodedSide) return null;
            var image = StbImageSharp.ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return Create(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Made from pixels by <see cref="Create"/> (so it can be changed and released).</summary>
    public bool IsMade { get; private init; }

    /// <summary>Replaces the pixels of a made texture (same size); false otherwise.</summary>
    public bool SetPixels(ReadOnlySpan<byte> rgba) => IsMade && Graphics.Backend?.UpdateTexture(Id, rgba) == true;

    /// <summary>The RGBA pixels of a made or captured texture, where the backend keeps them.</summary>
    public byte[]? ReadPixels() => Graphics.Backend?.ReadPixels(Id);
}

using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Rendering;

/// <summary>An image file loaded by the backend; cached by path.</summary>
public sealed class Texture2D
{
    private static readonly Dictionary<string, Texture2D> Cache = new();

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
    /// Frees a texture made with <see cref="FromBackend"/> (its GPU texture and kept pixels). Textures
    /// loaded from files are shared through the cache and are never freed this way.
    /// </summary>
    public void Release()
    {
        if (!_owned || !IsAlive) return;
        IsAlive = false;
        if (Id > 0) Graphics.Backend?.FreeTexture(Id);
    }

    internal static void ClearCache() => Cache.Clear();
}

using Raylib_cs;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// One font file with the code points text has needed from it so far, and its atlases by pixel
/// size. Opening it reads only its character map and metrics; the whole file is read when the
/// first atlas is built and kept from then on, so a face no text has needed yet (the Korean one
/// in an English session) holds only its character map. An atlas is rebuilt lazily when new code
/// points were added; the atlas it replaces is handed to <see cref="_retire"/> so it is unloaded
/// only after the frame.
/// </summary>
internal sealed class FontFace
{
    private readonly string? _path;
    private byte[]? _data;
    private readonly string _fileType;
    private readonly TrueTypeFile? _info;
    private readonly HashSet<int> _codepoints = new();
    private readonly Dictionary<int, GlyphAtlas> _atlases = new();
    private readonly Dictionary<int, int> _failedVersion = new();
    private readonly Action<GlyphAtlas> _retire;
    private int[]? _sortedCodepoints;
    private int _version;

    public string Name { get; }

    private FontFace(string name, string? path, string fileType, TrueTypeFile? info, Action<GlyphAtlas> retire)
    {
        Name = name;
        _path = path;
        _fileType = fileType;
        _info = info;
        _retire = retire;
        // Printable ASCII is always there, so most text never causes a reload.
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
    }

    /// <summary>A face from a font file; null (with the reason) when the file cannot be used.</summary>
    public static FontFace? FromFile(string path, Action<GlyphAtlas> retire, out string? error)
    {
        var info = TrueTypeFile.TryRead(path, out error);
        if (info is null) return null;
        string ext = Path.GetExtension(path).Equals(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
        return new FontFace(Path.GetFileName(path), path, ext, info, retire);
    }

    /// <summary>raylib's built-in font (ASCII only, one small bitmap size).</summary>
    public static FontFace BuiltIn(Action<GlyphAtlas> retire) => new("raylib built-in", null, "", null, retire);

    public bool IsBuiltIn => _path is null;

    /// <summary>Whether the font file itself has a glyph for the code point.</summary>
    public bool Covers(int codepoint) => _info?.HasGlyph(codepoint) ?? (codepoint >= 32 && codepoint < 127);

    /// <summary>Asks for a code point in this face's atlases; true when it was new.</summary>
    public bool Add(int codepoint)
    {
        if (_path is null || !_codepoints.Add(codepoint)) return false;
        _version++;
        _sortedCodepoints = null;
        return true;
    }

    /// <summary>Line-box top to baseline at an atlas pixel size.</summary>
    public int Baseline(int pixelSize) => _info?.BaselineAt(pixelSize) ?? 0;

    /// <summary>The atlas at a pixel size holding every code point asked for so far; null only if
    /// raylib cannot rasterise the file.</summary>
    public GlyphAtlas? Atlas(int pixelSize)
    {
        if (_path is null)
        {
            // The built-in font has a single size; callers scale it.
            if (!_atlases.TryGetValue(0, out var builtIn)) _atlases[0] = builtIn = GlyphAtlas.BuiltIn();
            return builtIn;
        }
        _atlases.TryGetValue(pixelSize, out var atlas);
        if (atlas is not null && atlas.Version == _version) return atlas;
        if (_failedVersion.TryGetValue(pixelSize, out int failed) && failed == _version) return atlas;
        _sortedCodepoints ??= _codepoints.Order().ToArray();
        if (_data is null)
        {
            try { _data = File.ReadAllBytes(_path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failedVersion[pixelSize] = _version;
                Core.Log.Warning($"Font {Name}: {e.Message}");
                return atlas;
            }
        }
        var fresh = GlyphAtlas.Load(_data, _fileType, pixelSize, _sortedCodepoints, _version);
        if (fresh is null)
        {
            _failedVersion[pixelSize] = _version;
            Core.Log.Warning($"Font {Name}: raylib could not rasterise it at {pixelSize} px.");
            return atlas;
        }
        if (atlas is not null) _retire(atlas);
        _atlases[pixelSize] = fresh;
        return fresh;
    }

    /// <summary>Every atlas this face currently uses (for unloading).</summary>
    public IEnumerable<GlyphAtlas> Atlases => _atlases.Values;

    public void ForgetAtlases() => _atlases.Clear();
}

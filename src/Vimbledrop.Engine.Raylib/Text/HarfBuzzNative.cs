/*
 * Reaches native HarfBuzz for two things: glyph outlines and embedded PNG pictures. For an
 * outline, DrawGlyph sends a GlyphPath through the native call as an opaque handle, and HarfBuzz
 * calls back into the static methods at the end, which turn the handle back into the path and
 * append to it. The table of those callbacks is built once, on first use, and shared by later
 * draws. For a picture, GlyphPng copies the bytes out of a native blob, so the caller holds only
 * managed memory.
 */
using System.Runtime.InteropServices;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// The few HarfBuzz calls the managed binding does not wrap, taken from the same native library:
/// a glyph's outline (for our rasteriser) and a colour glyph's PNG (emoji fonts' CBDT table).
/// </summary>
internal static unsafe partial class HarfBuzzNative
{
    private const string Library = "libHarfBuzzSharp";

    [LibraryImport(Library)] private static partial nint hb_draw_funcs_create();
    [LibraryImport(Library)] private static partial void hb_draw_funcs_make_immutable(nint funcs);
    /// <summary>
    /// The pointer types must match the callbacks below argument for argument: table, draw data,
    /// draw state, coordinates, user data. The compiler checks them against the callbacks, but
    /// nothing checks them against the native library.
    /// </summary>
    [LibraryImport(Library)] private static partial void hb_draw_funcs_set_move_to_func(nint funcs, delegate* unmanaged<nint, nint, nint, float, float, nint, void> f, nint user, nint destroy);
    [LibraryImport(Library)] private static partial void hb_draw_funcs_set_line_to_func(nint funcs, delegate* unmanaged<nint, nint, nint, float, float, nint, void> f, nint user, nint destroy);
    [LibraryImport(Library)] private static partial void hb_draw_funcs_set_quadratic_to_func(nint funcs, delegate* unmanaged<nint, nint, nint, float, float, float, float, nint, void> f, nint user, nint destroy);
    [LibraryImport(Library)] private static partial void hb_draw_funcs_set_cubic_to_func(nint funcs, delegate* unmanaged<nint, nint, nint, float, float, float, float, float, float, nint, void> f, nint user, nint destroy);
    [LibraryImport(Library)] private static partial void hb_draw_funcs_set_close_path_func(nint funcs, delegate* unmanaged<nint, nint, nint, nint, void> f, nint user, nint destroy);
    [LibraryImport(Library)] private static partial void hb_font_draw_glyph(nint font, uint glyph, nint funcs, nint drawData);
    [LibraryImport(Library)] private static partial nint hb_ot_color_glyph_reference_png(nint font, uint glyph);
    [LibraryImport(Library)] private static partial byte* hb_blob_get_data(nint blob, out uint length);
    [LibraryImport(Library)] private static partial void hb_blob_destroy(nint blob);

    /// <summary>
    /// Lazy's default mode runs CreateFuncs once even when threads race for it; the table is then
    /// kept for the life of the process.
    /// </summary>
    private static readonly Lazy<nint> Funcs = new(CreateFuncs);

    private static nint CreateFuncs()
    {
        nint f = hb_draw_funcs_create();
        hb_draw_funcs_set_move_to_func(f, &MoveTo, 0, 0);
        hb_draw_funcs_set_line_to_func(f, &LineTo, 0, 0);
        hb_draw_funcs_set_quadratic_to_func(f, &QuadTo, 0, 0);
        hb_draw_funcs_set_cubic_to_func(f, &CubicTo, 0, 0);
        hb_draw_funcs_set_close_path_func(f, &Close, 0, 0);
        // Must come after the setters, since HarfBuzz ignores changes to an immutable table.
        hb_draw_funcs_make_immutable(f);
        return f;
    }

    /// <summary>Appends the glyph's outline, in the font's units (y up), to <paramref name="path"/>.</summary>
    public static void DrawGlyph(HarfBuzzSharp.Font font, uint glyph, GlyphPath path)
    {
        // The handle keeps the path reachable while only native code refers to it. It needs no
        // pinning, because HarfBuzz just passes the value back, and it can be freed on return
        // because the callbacks run during the call. The path is not cleared here, and its
        // Tolerance must be set beforehand, as curves are flattened as they arrive.
        var handle = GCHandle.Alloc(path);
        try { hb_font_draw_glyph(font.Handle, glyph, Funcs.Value, GCHandle.ToIntPtr(handle)); }
        finally { handle.Free(); }
    }

    /// <summary>The glyph's PNG from a colour bitmap font, or null when it has none.</summary>
    public static byte[]? GlyphPng(HarfBuzzSharp.Font font, uint glyph)
    {
        nint blob = hb_ot_color_glyph_reference_png(font.Handle, glyph);
        if (blob == 0) return null;
        try
        {
            byte* data = hb_blob_get_data(blob, out uint length);
            // The bytes belong to the blob, so they are copied before the finally block releases
            // it. A glyph without a picture gives an empty blob, caught by the zero length.
            return data == null || length == 0 ? null : new ReadOnlySpan<byte>(data, (int)length).ToArray();
        }
        finally { hb_blob_destroy(blob); }
    }

    /// <summary>
    /// Works only while DrawGlyph still holds the handle.
    /// </summary>
    private static GlyphPath PathOf(nint drawData) => (GlyphPath)GCHandle.FromIntPtr(drawData).Target!;

    /// <summary>
    /// Callable only from native code through its address, and no exception may escape into
    /// HarfBuzz.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void MoveTo(nint funcs, nint data, nint state, float x, float y, nint user) => PathOf(data).MoveTo(x, y);

    [UnmanagedCallersOnly]
    private static void LineTo(nint funcs, nint data, nint state, float x, float y, nint user) => PathOf(data).LineTo(x, y);

    [UnmanagedCallersOnly]
    private static void QuadTo(nint funcs, nint data, nint state, float cx, float cy, float x, float y, nint user) => PathOf(data).QuadTo(cx, cy, x, y);

    [UnmanagedCallersOnly]
    private static void CubicTo(nint funcs, nint data, nint state, float c1x, float c1y, float c2x, float c2y, float x, float y, nint user) =>
        PathOf(data).CubicTo(c1x, c1y, c2x, c2y, x, y);

    [UnmanagedCallersOnly]
    private static void Close(nint funcs, nint data, nint state, nint user) => PathOf(data).Close();
}

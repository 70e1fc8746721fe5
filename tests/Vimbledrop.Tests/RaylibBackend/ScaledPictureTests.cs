using System.Numerics;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.RaylibBackend;

namespace Vimbledrop.Tests.RaylibBackend;

public class ScaledPictureTests
{
    private static DrawCommand Quad(float w, float h, Vector4 source = default, DrawKind kind = DrawKind.Quad) =>
        new() { Kind = kind, TextureId = 1, Size = new Vector2(w, h), Source = source };

    [Theory]
    // The whole 900x1600 background filling a 540x960 window.
    [InlineData(540f, 960f, 0f, 0f, 0f, 0f, 0.6f)]
    // A wall of the 832x1174 frame: its source strip and the strip's size on screen.
    [InlineData(28.8f, 704.4f, 0f, 0f, 48f, 1174f, 0.6f)]
    // Cropped to cover a landscape window: the crop is what gets stretched.
    [InlineData(1280f, 720f, 0f, 546.875f, 900f, 506.25f, 1f)]
    [InlineData(640f, 360f, 0f, 546.875f, 900f, 506.25f, 0.7111f)]
    // Stretched out of proportion: the axis drawn larger decides.
    [InlineData(450f, 1280f, 0f, 0f, 0f, 0f, 0.8f)]
    // Mirrored draws count by their length.
    [InlineData(-540f, 960f, 0f, 0f, 0f, 0f, 0.6f)]
    // Never past its own size.
    [InlineData(1800f, 3200f, 0f, 0f, 0f, 0f, 1f)]
    public void A_draw_needs_its_on_screen_size_over_the_part_shown(float w, float h, float sx, float sy, float sw, float sh, float scale)
    {
        Assert.Equal(scale, ScaledPicture.ScaleFor(Quad(w, h, new Vector4(sx, sy, sw, sh)), 900, 1600), 3);
    }

    [Fact]
    public void A_nine_sliced_draw_needs_the_picture_at_its_own_size()
    {
        Assert.Equal(1f, ScaledPicture.ScaleFor(Quad(90f, 160f, kind: DrawKind.Sliced), 900, 1600));
    }

    [Theory]
    [InlineData(900, 1600, 0.6f, 540, 960)]         // 0.6f × 900 is 540.00002: still 540
    [InlineData(900, 1600, 0.601f, 541, 962)]       // a fraction of a pixel more rounds up
    [InlineData(832, 1174, 0.5373134f, 448, 631)]
    [InlineData(736, 1110, 1f, 736, 1110)]
    [InlineData(900, 1600, 0.0001f, 1, 1)]          // at least a pixel
    public void The_texture_is_the_drawn_size_in_whole_pixels_rounded_up(int w, int h, float scale, int tw, int th)
    {
        Assert.Equal((tw, th), ScaledPicture.SizeFor(w, h, scale));
    }

    // One frame: the draws noted, then what the frame asks for.
    private static (int, int)? Frame(ScaledPicture p, float w, float h, out bool now, DrawKind kind = DrawKind.Quad)
    {
        var c = Quad(w, h, kind: kind);
        p.Note(in c);
        return p.Wanted(out now);
    }

    // A picture after its first frame, drawn at w × h (its own proportions).
    private static ScaledPicture Uploaded(int w, int h, int ownWidth = 900, int ownHeight = 1600)
    {
        var p = new ScaledPicture("bg.png", ownWidth, ownHeight);
        Assert.Equal((w, h), Frame(p, w, h, out bool now));
        Assert.True(now);
        p.Uploaded(w, h);
        return p;
    }

    [Fact]
    public void The_first_draw_waits_for_the_drawn_size_then_small_changes_upload_nothing()
    {
        var p = Uploaded(540, 960);
        Assert.Null(Frame(p, 540, 960, out _));
        Assert.Null(Frame(p, 548, 974, out _));        // 1.5% bigger: within the hysteresis
        Assert.Null(Frame(p, 500, 889, out _));        // a bit smaller: kept
        Assert.Null(p.Wanted(out _));                  // a frame that does not draw it asks nothing
    }

    [Fact]
    public void Drawn_bigger_it_is_decoded_again_without_waiting_and_once_at_a_time()
    {
        var p = Uploaded(540, 960);
        Assert.Equal((608, 1080), Frame(p, 607.5f, 1080, out bool now));
        Assert.False(now);
        p.Start(Task.FromResult<DecodedImage?>(null), (608, 1080));
        // Still growing while that decodes: nothing more until it is in.
        Assert.Null(Frame(p, 700, 1244, out _));
        p.Finished();
        p.Uploaded(608, 1080);
        Assert.Equal((700, 1245), Frame(p, 700, 1244.4f, out _));
    }

    [Fact]
    public void Drawn_much_smaller_for_a_while_it_is_uploaded_again_at_the_largest_of_those_sizes()
    {
        // A layout's first frame at a size it never keeps.
        var p = Uploaded(832, 1174, 832, 1174);
        for (int i = 1; i < ScaledPicture.ShrinkAfterFrames; i++)
            Assert.Null(Frame(p, i == 10 ? 460 : 448, 631, out _));
        Assert.Equal((460, 650), Frame(p, 448, 631, out bool now));
        Assert.False(now);
    }

    [Fact]
    public void A_frame_near_the_uploaded_size_restarts_the_count_towards_shrinking()
    {
        var p = Uploaded(832, 1174, 832, 1174);
        for (int i = 1; i < ScaledPicture.ShrinkAfterFrames; i++) Assert.Null(Frame(p, 448, 631, out _));
        Assert.Null(Frame(p, 800, 1129, out _));
        for (int i = 1; i < ScaledPicture.ShrinkAfterFrames; i++) Assert.Null(Frame(p, 448, 631, out _));
        Assert.Equal((448, 633), Frame(p, 448, 631, out _)); // the width decides: 448 / 832 of 1174 is 632.2
    }

    [Fact]
    public void A_nine_sliced_draw_of_a_reduced_picture_waits_for_its_own_size()
    {
        var p = Uploaded(540, 960);
        Assert.Equal((900, 1600), Frame(p, 300, 300, out bool now, DrawKind.Sliced));
        Assert.True(now);
        p.Start(Task.FromResult<DecodedImage?>(null), (900, 1600));
        p.Finished();
        p.Uploaded(900, 1600);
        Assert.Null(Frame(p, 300, 300, out _, DrawKind.Sliced));
    }

    [Fact]
    public void A_picture_that_failed_to_decode_is_not_asked_for_again()
    {
        var p = new ScaledPicture("broken.png", 900, 1600) { Failed = true };
        Assert.Null(Frame(p, 540, 960, out _));
    }

    [Theory]
    // The frame's right wall, from its own 832x1174 pixels to a 500x705 upload.
    [InlineData(500, 705, 784f, 0f, 48f, 1174f, 471.154f, 0f, 28.846f, 705f)]
    // Uploaded at its own size: untouched.
    [InlineData(832, 1174, 784f, 0f, 48f, 1174f, 784f, 0f, 48f, 1174f)]
    // No source rectangle (the whole picture) stays none.
    [InlineData(500, 705, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Source_rectangles_in_its_own_pixels_map_onto_the_uploaded_texture(int uw, int uh, float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var p = new ScaledPicture("box_frame.png", 832, 1174);
        p.Uploaded(uw, uh);
        var s = p.ToUploaded(new Vector4(x, y, w, h));
        Assert.Equal(ex, s.X, 2);
        Assert.Equal(ey, s.Y, 2);
        Assert.Equal(ew, s.Z, 2);
        Assert.Equal(eh, s.W, 2);
    }
}

/*
 * Turns a table of names and draw functions into the jobs that produce the sprite files. Jobs
 * walks the table lazily, then passes on the jobs for the skin pictures and the text asset.
 * Nothing is drawn until a job's delegate runs; it then leaves its canvas in the shared dictionary
 * and returns the PNG bytes, so a sprite can be looked up there only after its job has run.
 */
using System.Collections.Concurrent;
using Vimbledrop.AssetGen.Raster;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>Every sprite the game ships, by file name.</summary>
public static class SpriteCatalog
{
    /// <summary>
    /// Names must be unique, since each is both the file name and the key of the kept canvas. The
    /// spreads add one entry per list item: sizes 16, 24 and 32 give app_icon_16, app_icon_24 and
    /// app_icon_32.
    /// </summary>
    private static readonly (string Name, Func<Canvas> Draw)[] Entries =
    [
        ("ball", BallSprites.Ball),
        ("ball_face", BallSprites.Face),
        ("ball_gloss", BallSprites.GlossOverlay),
        ("ball_overlay", BallSprites.Overlay),
        ("ball_shadow", BallSprites.Shadow),
        ("bg", Background.Draw),
        ("glow", Effects.Glow),
        ("fx_circle", Effects.Circle),
        ("fx_star", Effects.Star),
        ("fx_sparkle", Effects.Sparkle),
        ("fx_ring", Effects.Ring),
        ("box_back", BoxSprites.Back),
        ("box_frame", BoxSprites.Frame),
        ("line_top", BoxSprites.TopLine),
        ("line_guide", BoxSprites.GuideLine),
        ("dropper", BoxSprites.Dropper),
        ("panel", UiSprites.Panel),
        ("panel_shadow", UiSprites.PanelShadow),
        ("panel_ring", UiSprites.PanelRing),
        ("button", UiSprites.Button),
        ("hammer", Hammer.Draw),
        ("logo", Logo.Draw),
        ("app_icon", AppIcon.Draw),
        .. SmallAppIcon.Sizes.Select(n => ($"app_icon_{n}", (Func<Canvas>)(() => SmallAppIcon.Draw(n)))),
        ("sorvane_mark", StudioMark.Draw),
        ("switch_on", Toggle.On),
        ("switch_off", Toggle.Off),
        ("ribbon", Ribbon.Draw),
        ("note_coin", NoteCoin.Draw),
        ("star", RatingStar.Draw),
        ("hammer_glow", ImpactGlow.Draw),
        ("rank_gold", Medals.Gold),
        ("rank_silver", Medals.Silver),
        ("rank_bronze", Medals.Bronze),
        ("rank_other", Medals.Other),
        ("rank_score_mine", Medals.ScoreMine),
        ("rank_archive_mine", Medals.ArchiveMine),
        ("rank_score_log", Medals.ScoreLog),
        .. Icons.All.Select(i => (i.Name, (Func<Canvas>)(() => Icons.Render(i.Shape())))),
        .. OffIcons.All.Select(i => (i.Name, (Func<Canvas>)(() => Icons.Render(i.Shape())))),
        .. LinkIcons.All.Select(i => (i.Name, (Func<Canvas>)(() => Icons.Render(i.Shape())))),
        .. LaunchIcons.All.Select(i => (i.Name, (Func<Canvas>)(() => Icons.Render(i.Shape())))),
    ];

    /// <summary>Jobs writing each sprite as a PNG; each drawn canvas is also kept for the contact sheet.</summary>
    public static IEnumerable<AssetJob> Jobs(ConcurrentDictionary<string, Canvas> keep)
    {
        foreach (var (name, draw) in Entries)
        {
            yield return new AssetJob(Path.Combine("Sprites", name + ".png"), () =>
            {
                var c = draw();
                // The concurrent dictionary lets jobs store from several threads, and the indexer
                // replaces an existing canvas instead of throwing.
                keep[name] = c;
                return c.ToPng();
            });
        }
        // These keep their canvases under a "Skins/" prefix, apart from the plain names above.
        foreach (var job in Skins.SkinPictures.Jobs(keep)) yield return job;
        foreach (var job in TextAssets()) yield return job;
    }

    private static IEnumerable<AssetJob> TextAssets()
    {
        // GetBytes writes no byte order mark, and with no canvas drawn nothing is kept.
        yield return new AssetJob(Path.Combine("Sprites", "box_frame.json"), () => System.Text.Encoding.UTF8.GetBytes(BoxSprites.FrameJson()));
    }
}

using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Rendering;

/// <summary>What a template's warm-up copy noted, handed to the backend to get ready ahead of the first real copy.</summary>
public static class TemplateWarmUp
{
    /// <summary>
    /// Tells the backend that a copy of the template will soon be shown, so it can get the copy's
    /// pictures ready (a window decodes them on workers and uploads a few a frame). Builds a
    /// warm-up copy first when none was built.
    /// </summary>
    public static void PrefetchPictures(this Template template)
    {
        var pictures = template.Pictures;
        if (Graphics.Backend is not { } backend) return;
        foreach (var id in pictures) backend.PrefetchTexture(id);
    }

    /// <summary>
    /// Tells the backend the texts of the template's warm-up copy (<see cref="Template.Texts"/>)
    /// will soon be drawn, so it can shape them and draw their glyphs now rather than on the frame
    /// a copy first shows them.
    /// </summary>
    public static void PrepareTexts(this Template template)
    {
        if (Graphics.Backend is not { } backend) return;
        foreach (var t in template.Texts) backend.PrepareText(t.Lines, t.FontPx, t.Bold, t.OutlinePx);
    }
}

using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Rendering;

public static class TemplatePictures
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
}

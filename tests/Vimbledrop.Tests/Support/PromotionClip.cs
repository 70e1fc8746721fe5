using Vimbledrop.AssetGen.Sprites;

namespace Vimbledrop.Tests.Support;

/// <summary>The promotion clip and picture drawn by our asset generator, made once per test run.</summary>
internal static class PromotionClip
{
    private static readonly Lazy<(string Video, string Picture)> Files = new(() =>
        PromoClip.Write(Path.Combine(Path.GetTempPath(), "vimbledrop-test-promo-" + Environment.ProcessId)));

    public static string Video => Files.Value.Video;
    public static string Picture => Files.Value.Picture;
}

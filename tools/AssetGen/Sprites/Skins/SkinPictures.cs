using System.Collections.Concurrent;
using Vimbledrop.AssetGen.Raster;

namespace Vimbledrop.AssetGen.Sprites.Skins;

/// <summary>
/// The ball pictures of the skins that draw one picture per level, written as
/// "Sprites/Skins/NAME_LL.png" (LL the level, 01 to 11). Small balls get smaller textures.
/// </summary>
public static class SkinPictures
{
    public static readonly (string Name, Action<Pic>[] Levels)[] Skins =
    [
        ("fruits", FruitSkin.Levels),
        ("winter", WinterSkin.Levels),
        ("animal", AnimalSkin.Levels),
        ("fish", FishSkin.Levels),
        ("halloween", HalloweenSkin.Levels),
    ];

    /// <summary>Texture size by level: the small balls are never drawn large.</summary>
    public static int SizeOf(int level) => level <= 3 ? 128 : level <= 6 ? 192 : 256;

    public static string FileName(string skin, int level) => $"{skin}_{level:00}";

    public static Canvas Draw(Action<Pic> draw, int size)
    {
        var p = new Pic(size);
        draw(p);
        return p.C;
    }

    /// <summary>The play-field backgrounds that the winter and Halloween skins switch on.</summary>
    public static readonly (string Name, Func<Canvas> Draw)[] Backgrounds =
    [
        ("bg_winter", SeasonBackgrounds.Winter),
        ("bg_halloween", SeasonBackgrounds.Halloween),
    ];

    public static IEnumerable<AssetJob> Jobs(ConcurrentDictionary<string, Canvas> keep)
    {
        foreach (var (name, draw) in Backgrounds)
            yield return new AssetJob(Path.Combine("Sprites", name + ".png"), () =>
            {
                var c = draw();
                keep["Skins/" + name] = c;
                return c.ToPng();
            });
        foreach (var (name, levels) in Skins)
            for (var i = 0; i < levels.Length; i++)
            {
                var level = i + 1;
                var draw = levels[i];
                var file = FileName(name, level);
                yield return new AssetJob(Path.Combine("Sprites", "Skins", file + ".png"), () =>
                {
                    var c = Draw(draw, SizeOf(level));
                    keep["Skins/" + file] = c;
                    return c.ToPng();
                });
            }
    }

    /// <summary>A review picture: every skin as a row of its eleven balls, each drawn at 120 px on the field colour.</summary>
    public static Canvas Sheet(IReadOnlyDictionary<string, Canvas> sprites)
    {
        const int cell = 132;
        var c = new Canvas(cell * 11 + 20, cell * Skins.Length + 20).Flood((_, _) => Rgba.Hex("#FFE3D6"));
        for (var s = 0; s < Skins.Length; s++)
            for (var lv = 1; lv <= Skins[s].Levels.Length; lv++)
            {
                if (!sprites.TryGetValue("Skins/" + FileName(Skins[s].Name, lv), out var img)) continue;
                c.DrawImage(img, 10 + (lv - 1) * cell + 6, 10 + s * cell + 6, 120, Rgba.White);
            }
        return c;
    }

    /// <summary>One skin at 240 px a ball, six to a row, to judge the details.</summary>
    public static Canvas DetailSheet(IReadOnlyDictionary<string, Canvas> sprites, string skin)
    {
        const int cell = 250;
        var c = new Canvas(cell * 6 + 10, cell * 2 + 10).Flood((_, _) => Rgba.Hex("#FFE3D6"));
        for (var lv = 1; lv <= 11; lv++)
        {
            if (!sprites.TryGetValue("Skins/" + FileName(skin, lv), out var img)) continue;
            c.DrawImage(img, 10 + (lv - 1) % 6 * cell, 10 + (lv - 1) / 6 * cell, 240, Rgba.White);
        }
        return c;
    }
}

/*
 * Command-line entry that builds the game's pictures and sounds into an assets folder, or writes a
 * promotion clip when called with --promo. The catalogs supply a list of AssetJob items, which are
 * built and written in parallel, after which a size report is printed. Sprite and skin jobs also
 * receive the shared canvases dictionary, and the optional contact sheets are drawn from it, so
 * they must come after the jobs. The exit code is 0 on completion and 2 for bad arguments.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Vimbledrop.AssetGen;
using Vimbledrop.AssetGen.Audio;
using Vimbledrop.AssetGen.Raster;
using Vimbledrop.AssetGen.Sprites;
using Vimbledrop.AssetGen.Sprites.Skins;

// Matches exactly two arguments. With one more or one fewer, --promo falls through to the next
// test, which prints the usage because the first argument starts with a dash.
if (args is ["--promo", var promoDir])
{
    var (video, picture) = PromoClip.Write(Path.GetFullPath(promoDir));
    Console.WriteLine($"{new FileInfo(video).Length,10:N0}  {video}");
    Console.WriteLine($"{new FileInfo(picture).Length,10:N0}  {picture}");
    return 0;
}
if (args.Length < 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: AssetGen <assets-dir> [--sheet <png>] [--only sprites|skins|audio] [--verbose]");
    Console.Error.WriteLine("       AssetGen --promo <dir>   (a short promotion clip and its picture, for the promotion banner)");
    return 2;
}

var outDir = Path.GetFullPath(args[0]);
string? sheetPath = null;
string? only = null;
var verbose = false;
for (var i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard requires a following value; a trailing --sheet therefore drops to the default
        // case and is reported as unknown.
        case "--sheet" when i + 1 < args.Length: sheetPath = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--verbose": verbose = true; break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            return 2;
    }
}

var clock = Stopwatch.StartNew();
// The hook has to be in place before the jobs run, because each track looks it up when it finishes
// rendering.
if (verbose)
{
    SoundCatalog.OnTrackRendered = (name, a) =>
    {
        var lines = string.Join(", ", a.StemLevels.Select(s => $"{s.Name} {s.Db:F1} dB"));
        Console.WriteLine($"{name}: {lines}");
    };
}
var canvases = new ConcurrentDictionary<string, Canvas>();
var jobs = new List<AssetJob>();
if (only is null or "sprites") jobs.AddRange(SpriteCatalog.Jobs(canvases));
// Skins are built only on request; a run without --only covers sprites and audio.
if (only is "skins") jobs.AddRange(SkinPictures.Jobs(canvases));
if (only is null or "audio") jobs.AddRange(SoundCatalog.Jobs());

var sizes = new ConcurrentDictionary<string, long>();
// Jobs finish in any order on several threads, so the shared dictionaries are concurrent ones.
// Relative paths must be unique, or two jobs would write the same file.
Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
{
    var bytes = job.Build();
    var path = Path.Combine(outDir, job.RelativePath);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    sizes[job.RelativePath] = bytes.LongLength;
});

// Ordinal sorting makes the report order independent of which job finished first.
foreach (var (name, size) in sizes.OrderBy(p => p.Key, StringComparer.Ordinal))
    Console.WriteLine($"{size,10:N0}  {name}");
Console.WriteLine($"{sizes.Values.Sum(),10:N0}  total in {sizes.Count} files, {clock.Elapsed.TotalSeconds:F1} s");

if (sheetPath is not null && only is "skins")
{
    File.WriteAllBytes(sheetPath, SkinPictures.Sheet(canvases).ToPng());
    foreach (var (skin, _) in SkinPictures.Skins)
        File.WriteAllBytes(Path.ChangeExtension(sheetPath, null) + "_" + skin + ".png", SkinPictures.DetailSheet(canvases, skin).ToPng());
    foreach (var (bg, _) in SkinPictures.Backgrounds)
        File.WriteAllBytes(Path.ChangeExtension(sheetPath, null) + "_" + bg + ".png", canvases["Skins/" + bg].ToPng());
    Console.WriteLine($"skin sheet: {sheetPath}");
}
else if (sheetPath is not null && !canvases.IsEmpty)
{
    // Audio jobs put nothing in canvases, so an audio-only run skips this branch. The other names
    // derive from the given path: out/sheet.png leads to out/sheet_detail.png and
    // out/sheet_popup.png.
    File.WriteAllBytes(sheetPath, ContactSheet.Build(canvases).ToPng());
    var detailPath = Path.ChangeExtension(sheetPath, null) + "_detail.png";
    File.WriteAllBytes(detailPath, ContactSheet.BuildDetail(canvases).ToPng());
    var popupPath = Path.ChangeExtension(sheetPath, null) + "_popup.png";
    File.WriteAllBytes(popupPath, PopupSheet.Build(canvases).ToPng());
    Console.WriteLine($"contact sheets: {sheetPath}, {detailPath}, {popupPath}");
}
return 0;

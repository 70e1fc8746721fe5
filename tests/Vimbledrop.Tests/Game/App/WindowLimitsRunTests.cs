/*
 * Starts the real game under a virtual 1280x1024 screen and feeds it impossible window sizes,
 * either through a stored placement or through scripted resizes. After 90 frames the game must
 * exit cleanly, print its statistics and leave a placement in its data folder that fits the
 * screen. The check reads that saved placement, not the live window.
 */
using System.Diagnostics;
using Vimbledrop.App;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.App;

/// <summary>The real window under Xvfb with sizes and places no window system takes, from window.json and from a script.</summary>
[Collection(ProcessWide.Name)]
public class WindowLimitsRunTests
{
    /// <summary>
    /// Each case gives either a stored placement or a script and leaves the other null. The script
    /// goes too large, then to zero and negative, then too large again, so recovery from both
    /// extremes is covered.
    /// </summary>
    public static TheoryData<string, string?, string?> Cases => new()
    {
        { "the int limits in window.json", "{\"width\":2147483647,\"height\":2147483647,\"x\":-2147483648,\"y\":2147483647,\"fullscreen\":false}", null },
        { "100000x100000 in window.json", "{\"width\":100000,\"height\":100000,\"x\":0,\"y\":0,\"fullscreen\":false}", null },
        { "a script's resize 99999 99999", null, "at 0.3 resize 99999 99999\nat 0.6 resize 0 -5\nat 0.9 resize 99999 99999\n" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_window_is_held_to_the_monitor_and_the_driver(string what, string? placement, string? script)
    {
        // Where xvfb-run is missing, the test returns early and counts as passed without checking
        // anything.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xvfb-run")) return;
        using var dir = new TempFolder();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        if (placement is not null) File.WriteAllText(Path.Combine(data, WindowPlacement.FileName), placement);
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With -a xvfb-run picks a free display number, and -s hands the screen size to the X
        // server; the ranges at the end rely on that size.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Vimbledrop.dll"),
            "--skip-splash", "--offline", "--frames", "90", "--stats", "--data-dir", data })
            psi.ArgumentList.Add(a);
        if (script is not null)
        {
            File.WriteAllText(dir.File("script.txt"), script);
            psi.ArgumentList.Add("--script");
            psi.ArgumentList.Add(dir.File("script.txt"));
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while waiting, so a chatty child cannot stall on a full one.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using (var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
        {
            try { await p.WaitForExitAsync(cancel.Token); }
            catch (OperationCanceledException)
            {
                // xvfb-run is only the parent; the game and the X server run beneath it and would
                // survive if it alone were killed.
                p.Kill(entireProcessTree: true);
                Assert.Fail($"{what}: the window did not end");
            }
        }
        Assert.True(p.ExitCode == 0, $"{what}: exit {p.ExitCode}\n{await errors}");
        // Single also fails the test if the line is missing or printed twice; the slice below
        // skips the six characters of the prefix.
        var stats = (await output).Split('\n').Single(l => l.StartsWith("STATS ", StringComparison.Ordinal));
        var json = System.Text.Json.JsonDocument.Parse(stats[6..]).RootElement;
        Assert.True(json.GetProperty("frames").GetInt32() >= 90, what);
        // What the window kept is on the 1280x1024 screen.
        var kept = WindowPlacement.Load(data);
        Assert.NotNull(kept);
        Assert.InRange(kept.Width, 1, 1280);
        Assert.InRange(kept.Height, 1, 1024);
        // The position may be negative by up to the window's own size: a window 600 wide may have
        // X from -600 to 1280.
        Assert.InRange(kept.X, -kept.Width, 1280);
        Assert.InRange(kept.Y, -kept.Height, 1024);
    }
}

/*
 * Starts the built service or game as a child process, waits until its SQLite file has content,
 * sends SIGTERM through the kill command and expects an exit within ten seconds. Both programs
 * take the same path and differ only in assembly and arguments.
 */
using System.Diagnostics;
using Vimbledrop.Online;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>A stop request (SIGTERM, as a service manager or `timeout` sends) ends the service on its own and the game that hosts one.</summary>
[Collection(ProcessWide.Name)]
public class StopSignalTests
{
    public static TheoryData<string> Programs => new() { "service", "game" };

    [Theory]
    [MemberData(nameof(Programs))]
    public void Sigterm_ends_the_process_promptly(string program)
    {
        // Elsewhere the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var db = dir.File(EmbeddedServer.DatabaseFile);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program == "service" ? "Vimbledrop.Server.dll" : "Vimbledrop.dll"));
        // The huge frame count keeps the game from finishing before the signal arrives.
        string[] args = program == "service"
            ? ["--db", "sqlite:" + db, "--urls", "http://127.0.0.1:0", "--quiet"]
            : ["--headless", "--autoplay", "--frames", "2000000000", "--data-dir", dir.Path];
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Redirected output has to be drained, or a full pipe could block the child and look like
        // an ignored signal.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // Up once its database has its tables (the game's own service starts after the first frame).
            WaitFor.That(() => p.HasExited || (File.Exists(db) && new FileInfo(db).Length > 0), "the database has its tables");
            Thread.Sleep(300);
            // Without this check, a program that crashed early would pass as one that obeyed the
            // signal.
            Assert.False(p.HasExited, "the program ended by itself");
            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(p.WaitForExit(10_000), "still running 10 s after SIGTERM");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }
}

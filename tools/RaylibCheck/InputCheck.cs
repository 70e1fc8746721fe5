/*
 * Runs two sides at once: Drive, on a pool thread, sends mouse, key and focus actions through
 * xdotool processes, while Run polls the window and records what the InputSystem reports. The two
 * share no data except the text Drive returns. Recording stops when the script ends, 30 seconds
 * pass or the window is asked to close, and then the counts and the event list are checked. The
 * expected values in Run mirror the steps in Drive, so a change to one needs a change to the
 * other.
 */
using System.Diagnostics;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.RaylibBackend;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.RaylibCheck;

/// <summary>
/// Drives the real window from outside with xdotool (mouse, keys, typing, focus moved to a
/// second window) and checks what the engine's input system saw.
/// </summary>
internal static class InputCheck
{
    /// <summary>
    /// Both titles are put into search patterns as they are, so they must differ and hold no regex
    /// characters.
    /// </summary>
    private const string Title = "Vimbledrop input";
    private const string OtherTitle = "Vimbledrop other";

    public static int Run()
    {
        var checks = new Checks();
        // Slow frames (100 ms) so xdotool's quick key tap lands inside one frame, the case a
        // plain down/up state comparison would lose.
        using var backend = new RaylibWindow(540, 960, Title, targetFps: 10);
        var input = new InputSystem();
        var list = new DrawList();
        var seen = new List<string>();
        // The frame numbers start equal at -1, so the "up after down" check fails if Left is never
        // seen.
        int escapes = 0, spaceDowns = 0, spaceUps = 0, leftDowns = 0, leftUps = 0, frames = 0, leftDownFrame = -1, leftUpFrame = -1;
        var typed = new System.Text.StringBuilder();

        // The script sleeps and waits for other processes, so it runs on another thread while this
        // one keeps polling and drawing.
        var driver = Task.Run(() => Drive());
        var clock = Stopwatch.StartNew();
        while (!driver.IsCompleted && clock.Elapsed.TotalSeconds < 30 && !backend.ShouldQuit)
        {
            // The window's input goes into the input system first, then BeginFrame opens the frame
            // whose state the queries below read.
            backend.PollInput(input);
            input.BeginFrame();
            frames++;
            if (input.PointerPressed) seen.Add($"down {input.PointerPosition.X:F0},{input.PointerPosition.Y:F0}");
            if (input.PointerReleased) seen.Add($"up {input.PointerPosition.X:F0},{input.PointerPosition.Y:F0}");
            // Null means that focus did not change in this frame, so nothing is recorded.
            if (input.FocusChanged is { } focus) seen.Add(focus ? "focus" : "blur");
            if (input.GetKeyDown(Key.Escape)) escapes++;
            if (input.GetKeyDown(Key.Space)) spaceDowns++;
            if (input.GetKeyUp(Key.Space)) spaceUps++;
            if (input.GetKeyDown(Key.Space) && input.GetKeyUp(Key.Space)) seen.Add("space tap inside one frame");
            if (input.GetKeyDown(Key.Left)) { leftDowns++; leftDownFrame = frames; }
            if (input.GetKeyUp(Key.Left)) { leftUps++; leftUpFrame = frames; }
            foreach (char ch in input.TextTyped) typed.Append(ch);
            list.Clear();
            Draw.Quad(list, input.PointerPosition.X, input.PointerPosition.Y, 10, 10, Engine.Core.Color.White);
            backend.Render(list);
        }
        // Result would block on an unfinished script, so it is read only after completion. The
        // other text is not empty and so fails the first check.
        string driverResult = driver.IsCompleted ? driver.Result : "driver did not finish";
        Console.WriteLine($"events: {string.Join("; ", seen)}; typed '{typed}'; {frames} frames");
        checks.That(driverResult == "", $"xdotool drove the window {driverResult}");
        checks.That(seen.Contains("down 100,200") && seen.Contains("up 100,200"), "a click at (100,200) gives pointer down and up there");
        // By default raylib treats Escape as a request to close the window, hence the second
        // condition.
        checks.That(escapes == 1 && !backend.ShouldQuit, $"Escape is a key, not a close request ({escapes} presses)");
        checks.That(spaceDowns == 1 && spaceUps == 1, $"a quick Space tap is one down and one up ({spaceDowns}/{spaceUps})");
        // Printed but not checked, because where the tap falls relative to the frames depends on
        // timing.
        Console.WriteLine(seen.Contains("space tap inside one frame") ? "the Space tap fell inside one frame" : "note: the Space tap spanned frames this time");
        // The script holds Left for 400 ms, about four frames at 10 fps, so the release belongs to
        // a later frame.
        checks.That(leftDowns == 1 && leftUps == 1 && leftUpFrame > leftDownFrame, $"a held Left key goes down, then up in a later frame ({leftDownFrame} -> {leftUpFrame})");
        // The leading blank comes from the Space tap sent before "hi"; Escape and Left must add no
        // characters.
        checks.That(typed.ToString() == " hi", $"typed text arrives as characters, the Space tap included ('{typed}')");
        // The last "focus" is used because one may already be recorded when the window opens. Both
        // searches give -1 when nothing is found.
        int blur = seen.IndexOf("blur"), refocus = seen.LastIndexOf("focus");
        checks.That(blur >= 0 && refocus > blur, "focus moves away and comes back");
        checks.That(input.PointerPosition.X == 300 && input.PointerPosition.Y == 400, $"mouse moves are followed ({input.PointerPosition})");
        return checks.Finish("input");
    }

    /// <summary>Runs the xdotool script; "" when every step worked, else what failed.</summary>
    private static string Drive()
    {
        // Declared outside the try so that the finally block can reach it on every way out.
        Process? other = null;
        try
        {
            // --sync waits for the window to appear, and ^ and $ make the pattern match the whole
            // title.
            string wid = First(Xdo("search", "--sync", "--name", $"^{Title}$"));
            if (wid == "") return "(window not found)";
            Thread.Sleep(300);
            // The pauses between input steps last at least 200 ms, two frames at 10 fps, so the
            // loop can poll between one step and the next.
            Xdo("mousemove", "--window", wid, "100", "200"); Thread.Sleep(200);
            Xdo("mousedown", "1"); Thread.Sleep(300); Xdo("mouseup", "1"); Thread.Sleep(300);
            Xdo("key", "Escape"); Thread.Sleep(200);
            Xdo("key", "space"); Thread.Sleep(200);
            Xdo("keydown", "Left"); Thread.Sleep(400); Xdo("keyup", "Left"); Thread.Sleep(300);
            Xdo("type", "--delay", "60", "hi"); Thread.Sleep(300);

            // Ten seconds outlasts the steps that need this window, whose pauses add up to 1.4
            // seconds.
            other = Process.Start(Self("idle", OtherTitle, "10"));
            string otherWid = First(Xdo("search", "--sync", "--name", $"^{OtherTitle}$"));
            if (otherWid == "") return "(second window not found)";
            // Out of the way: both windows open centred, one over the other.
            Xdo("windowmove", "--sync", otherWid, "0", "0");
            Thread.Sleep(300);
            // Focusing the second window should give "blur" in Run, and focusing the first again
            // should give "focus".
            Xdo("windowfocus", "--sync", otherWid); Thread.Sleep(400);
            Xdo("windowfocus", "--sync", wid); Thread.Sleep(400);
            Xdo("mousemove", "--window", wid, "300", "400"); Thread.Sleep(300);
            return "";
        }
        finally
        {
            // The pattern also covers null, when the script returned before starting the second
            // window.
            if (other is { HasExited: false }) other.Kill();
        }
    }

    /// <summary>This check program again, with other arguments.</summary>
    private static ProcessStartInfo Self(params string[] args)
    {
        string host = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started as "dotnet RaylibCheck.dll": pass the assembly too.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(InputCheck).Assembly.Location);
        // ArgumentList keeps each entry as one argument, so a title with a space in it needs no
        // quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// A search can print several window ids, one per line; this takes the first, or "" when there
    /// are none.
    /// </summary>
    private static string First(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";

    private static string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read before waiting: a child that fills the output pipe would otherwise stall and not
        // exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output;
    }
}

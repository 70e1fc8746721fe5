using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Library;

namespace Vimbledrop.Replays;

/// <summary>The play field's recorder, handing each finished game to the data folder's library; a kept game opens in a window of its own to be watched.</summary>
public static class ReplayRecording
{
    /// <param name="dataDir">The run's data folder; null (a run that keeps nothing) records in memory only.</param>
    public static ReplayRecorder Create(string? dataDir)
    {
        if (dataDir is null) return new ReplayRecorder();
        var library = new ReplayLibrary(dataDir);
        var recorder = new ReplayRecorder { Library = library, InProgress = new RecordingInProgress(dataDir) };
        recorder.Finished = replay => recorder.LastKept = library.Keep(replay, GameClock.Now) ?? recorder.LastKept;
        // A run that may open other programs (not a headless one) shows the replay in a second window.
        recorder.Opener = path => UrlOpener.LaunchBrowser ? OpenWindow(path) : Watched(path);
        return recorder;
    }

    private static bool Watched(string path)
    {
        Log.Info($"Replays: '{path}' would open to be watched");
        return true;
    }

    /// <summary>Starts this game again as <c>--replay FILE</c>: the replay in a window of its own, the game in play untouched.</summary>
    private static bool OpenWindow(string path)
    {
        try
        {
            var exe = Environment.ProcessPath;
            if (exe is null) return false;
            var start = new System.Diagnostics.ProcessStartInfo(exe) { UseShellExecute = false };
            // Run through the dotnet host (tests, dotnet run): name the game's own assembly.
            if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(ReplayRecording).Assembly.GetName().Name + ".dll"));
            start.ArgumentList.Add("--replay");
            start.ArgumentList.Add(path);
            using var process = System.Diagnostics.Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Replays: the replay could not be opened: {e.Message}");
            return false;
        }
    }
}

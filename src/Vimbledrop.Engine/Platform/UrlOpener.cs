using System.Diagnostics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Platform;

/// <summary>Opens web pages in the desktop's browser; only http and https links are opened.</summary>
public static class UrlOpener
{
    // One host's values.
    private sealed class State
    {
        public readonly List<string> Requested = new();
        public bool LaunchBrowser;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    /// <summary>Every link asked for, opened or not (for tests and statistics).</summary>
    public static List<string> Requested => Host.Value.Requested;

    /// <summary>While false (tests, headless runs) links are recorded but no browser starts; a window's run turns it on.</summary>
    public static bool LaunchBrowser { get => Host.Value.LaunchBrowser; set => Host.Value.LaunchBrowser = value; }

    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"Refused to open a link that is not http or https: {url}");
            return false;
        }
        Requested.Add(url!);
        if (!LaunchBrowser) return true;
        try
        {
            // The link goes as one argument: nothing in it is read by a shell.
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(url!);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"No browser could be started: {e.Message}");
            return false;
        }
    }
}

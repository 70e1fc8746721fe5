using System.Diagnostics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform.Notifications;
using Vimbledrop.Services;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Services;

/// <summary>
/// The reminders' icon as a real notification daemon finds it: dunst on a private session bus
/// (under Xvfb), read from its log. `.ci/run` installs dunst and Xvfb.
/// </summary>
public class ReminderIconTests
{
    private static string Need(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException($"{tool} is missing: .ci/run installs it (apt-get install dunst xvfb)");

    [Fact]
    public void Dunst_finds_the_icon_by_its_path_and_once_installed_by_its_theme_name()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-dunst-" + Guid.NewGuid().ToString("N")[..12]);
        var data = Path.Combine(dir, "data");
        var game = Path.Combine(dir, "game");
        Directory.CreateDirectory(Path.Combine(game, "Assets", "Sprites"));
        Directory.CreateDirectory(Path.Combine(dir, "config"));
        foreach (var icon in Define.APP_ICON_FILES)
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Assets", "Sprites", icon), Path.Combine(game, "Assets", "Sprites", icon));
        using var bus = new SessionBus();
        using var sender = new FreedesktopNotificationSender(bus.Address);
        try
        {
            // Before the menu entry's script ran: the shipped picture by its absolute path.
            var shipped = NotificationManager.ImagePath();
            Assert.Equal(shipped, NotificationManager.SmallIcon(data, "/nonexistent"));
            Assert.True(File.Exists(shipped), shipped);
            using (var dunst = new Dunst(bus.Address, dir, data))
            {
                Assert.True(Show(sender, shipped, shipped), "dunst never took the notification");
                Assert.True(dunst.Seen("Found icon at " + shipped), dunst.Log);

                // Installed while this daemon runs (it read the icon theme at its start): the picture's path still finds it.
                InstallMenuEntry(game, data, Path.Combine(dir, "config"));
                Assert.Equal(Define.APP_ICON_THEME_NAME, NotificationManager.SmallIcon(data, "/nonexistent"));
                Assert.True(Show(sender, Define.APP_ICON_THEME_NAME, shipped), "dunst did not take the second notification");
                Assert.True(dunst.Seen("Found icon at " + shipped, times: 2), dunst.Log);
            }
            // A daemon started after it finds the icon by its theme name alone.
            using (var dunst = new Dunst(bus.Address, dir, data))
            {
                Assert.True(Show(sender, Define.APP_ICON_THEME_NAME, ""), "the new dunst never took the notification");
                Assert.True(dunst.Seen("Found icon at " + Path.Combine(data, "icons", "hicolor")), dunst.Log);
                Assert.DoesNotContain("Found icon at (null)", dunst.Log);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Dunst under Xvfb on the given bus, with its own home and data folder; its log is kept.</summary>
    private sealed class Dunst : IDisposable
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _log = new();

        public Dunst(string bus, string home, string data)
        {
            var psi = new ProcessStartInfo(Need("xvfb-run"), ["-a", Need("dunst"), "-verbosity", "info"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
            psi.Environment["XDG_DATA_HOME"] = data;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            psi.Environment["HOME"] = home;
            _process = Process.Start(psi)!;
            _process.OutputDataReceived += Keep;
            _process.ErrorDataReceived += Keep;
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        private void Keep(object? _, DataReceivedEventArgs e) { lock (_log) _log.AppendLine(e.Data); }

        public string Log { get { lock (_log) return _log.ToString(); } }

        public bool Seen(string line, int times = 1)
        {
            return WaitFor.Until(() =>
            {
                var log = Log;
                int count = 0;
                for (int i = log.IndexOf(line, StringComparison.Ordinal); i >= 0; i = log.IndexOf(line, i + 1, StringComparison.Ordinal)) count++;
                return count >= times;
            });
        }

        public void Dispose()
        {
            try { _process.Kill(entireProcessTree: true); _process.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }

    private static void InstallMenuEntry(string game, string data, string config)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var packaging = Path.Combine(d.FullName, "packaging");
            if (!File.Exists(Path.Combine(packaging, "install-menu-entry.sh"))) continue;
            foreach (var f in Directory.GetFiles(packaging)) File.Copy(f, Path.Combine(game, Path.GetFileName(f)), true);
            var psi = new ProcessStartInfo("sh", [Path.Combine(game, "install-menu-entry.sh")]) { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["XDG_DATA_HOME"] = data;
            psi.Environment["XDG_CONFIG_HOME"] = config;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit(10_000);
            Assert.True(p.ExitCode == 0, output);
            return;
        }
        throw new InvalidOperationException("no packaging folder above the tests");
    }

    private static int _shown;

    // Dunst takes a few moments to own the service's name: the first call is tried until it answers.
    private static bool Show(FreedesktopNotificationSender sender, string icon, string image)
    {
        // Each text its own: dunst folds a repeated notification into the one shown before.
        var n = new ScheduledNotification { Title = "Vimbledrop", Text = "Come back and play " + Interlocked.Increment(ref _shown), SmallIcon = icon, ImagePath = image, ChannelId = "Local" };
        return WaitFor.Until(() => sender.ShowAsync(n, "Vimbledrop").GetAwaiter().GetResult());
    }
}

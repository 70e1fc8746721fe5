/*
 * Checks how command-line text becomes options, and which text is refused. Most tests call
 * CommandLine.Parse directly and look at either the resulting property or the message of the
 * ArgumentException. The script test goes further and passes the parsed options to GameRunner.Run,
 * because a bad script line shows up there as an exit code. That run touches process-wide state
 * and the disk, so it cleans up in a finally block.
 */
using Vimbledrop.App;
using Vimbledrop.Automation;

namespace Vimbledrop.Tests.Game.Automation;

public class CommandLineTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080/")]
    [InlineData("https://rank.example.org/api/")]
    public void The_server_takes_an_http_or_https_address(string url)
    {
        var c = CommandLine.Parse(["--server", url, "--offline"]);
        Assert.Equal(url, c.Server);
        Assert.True(c.Offline);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/")]
    [InlineData("rank.example.org")]
    [InlineData("/relative/path")]
    public void Any_other_server_address_is_refused(string url)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--server", url]));
        Assert.Contains("--server", e.Message);
    }

    /// <summary>
    /// The bad line sits between two good ones, so the run has to reject the whole script over one
    /// line. In the first case the time is NaN, which parses as a floating-point number, and in the
    /// second it is no number at all.
    /// </summary>
    [Theory]
    [InlineData("at NaN key Space")]
    [InlineData("at x key Space")]
    public void A_bad_script_line_ends_the_run_with_exit_code_2(string bad)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "bad.txt");
            File.WriteAllText(script, "at 0.1 key Space\n" + bad + "\nat 2 quit\n");
            Vimbledrop.Engine.Core.Log.ToStandardError = false;
            int code = GameRunner.Run(CommandLine.Parse(["--headless", "--offline", "--frames", "5", "--data-dir", dir, "--script", script]));
            Assert.Equal(2, code);
        }
        finally
        {
            // The flag is static and would outlive this test, so it is cleared even when the
            // assertion fails.
            Vimbledrop.Engine.Net.Network.ForceOffline = false;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("0.5", 0.5)]
    [InlineData("2", 2.0)]
    [InlineData("0", null)]
    [InlineData("-1", null)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("soon", null)]
    public void Stats_every_takes_a_positive_number_of_seconds(string value, double? expected)
    {
        // A null expectation means the value must be refused with a message that names the option.
        // Zero, negative, NaN and infinite values parse as doubles, so parsing alone would not
        // keep them out.
        if (expected is double seconds) Assert.Equal(seconds, CommandLine.Parse(["--stats-every", value]).StatsEvery);
        else Assert.Contains("--stats-every", Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--stats-every", value])).Message);
    }

    [Theory]
    [InlineData("--frames", "99999999999", "'99999999999' is out of range (at most 2147483647)")]
    [InlineData("--seed", "-99999999999", "'-99999999999' is out of range (at least -2147483648)")]
    [InlineData("--frames", "many", "'many' is not a whole number")]
    [InlineData("--frames", "1.5", "'1.5' is not a whole number")]
    public void A_number_that_does_not_fit_says_out_of_range_not_no_number(string option, string value, string said)
    {
        // 99999999999 is a well-formed whole number above the int maximum of 2147483647, so its
        // message gives the limit, while 1.5 and many are reported as not whole.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse([option, value]));
        Assert.Equal($"{option}: {said}", e.Message);
    }
}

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
}

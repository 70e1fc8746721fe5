/*
 * Checks how CommandLine.Parse reads --ads: a known value gives a HouseVideoMode, even in
 * capitals, and no option gives null.
 */
using Vimbledrop.App;
using Vimbledrop.Automation;
using Vimbledrop.Engine.Platform.Ads;

namespace Vimbledrop.Tests.Game.Automation;

public class CommandLineAdsTests
{
    [Theory]
    [InlineData(new[] { "--headless" }, null)]
    [InlineData(new[] { "--ads", "on" }, HouseVideoMode.On)]
    [InlineData(new[] { "--ads", "off", "--headless" }, HouseVideoMode.Off)]
    [InlineData(new[] { "--headless", "--ads", "FAIL" }, HouseVideoMode.Fail)]
    public void The_ads_option_sets_the_house_video_mode(string[] args, HouseVideoMode? expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args).Ads);
    }

    /// <summary>
    /// The first case ends the arguments right after the option, so the parser must not read past
    /// the end. Assert.Throws wants exactly ArgumentException; a derived type fails.
    /// </summary>
    [Theory]
    [InlineData("--ads")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--ads", "")]
    public void A_missing_or_unknown_ads_value_is_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains("--ads", e.Message);
    }
}

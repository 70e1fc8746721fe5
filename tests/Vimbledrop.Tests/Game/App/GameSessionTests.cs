/*
 * Checks that GameSession.Reset restores static state that would otherwise carry over from one run
 * or test to the next. Each entry in Cases pairs a change to some statics with a check that they
 * hold their shipped values, and one theory runs them all by name. A separate test covers the seed
 * argument of Reset through the shared random source.
 */
using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Game;
using Vimbledrop.Launch;
using Vimbledrop.Services;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.App;

/// <summary>The game's one reset point: what a run or a test changes is back to the shipped state.</summary>
public class GameSessionTests
{
    /// <summary>
    /// Static state that Reset must restore needs an entry here to be covered. The check must be
    /// false right after the change, so the changed value has to differ from the default: the
    /// calendar is set to 2001 and counts as fresh only in a later year.
    /// </summary>
    private static readonly Dictionary<string, (Action change, Func<bool> isFresh)> Cases = new()
    {
        ["server"] = (() => { Define.ServerUrl = "http://127.0.0.1:9/"; Define.FeedbackUrl = "http://127.0.0.1:9/f"; },
            () => Define.ServerUrl == Define.DefaultServerUrl && Define.FeedbackUrl.StartsWith("https://rank.vimbledrop.example/", StringComparison.Ordinal)),
        ["links"] = (() => { Define.ShareLink = "x"; Define.ReviewUrl = "y"; }, () => Define.ShareLink == Define.DefaultShareLink && Define.ReviewUrl == Define.DefaultReviewUrl),
        ["launch link"] = (() => { GameManager.LaunchUrl = "vimbledrop://open"; GameManager.absoluteURL = "vimbledrop://open"; },
            () => GameManager.LaunchUrl == "" && GameManager.absoluteURL == ""),
        ["ads hooks"] = (() => { AdsManager.IsOnline = () => false; AdsManager.OnReturnToApp = _ => { }; },
            () => AdsManager.IsOnline() && AdsManager.OnReturnToApp is null),
        ["quit hook"] = (() => PopupPause.QuitApplication = () => { }, () => PopupPause.QuitApplication is null),
        ["calendar"] = (() => GameClock.Provider = Support.TestClock.AtUtc(new DateTime(2001, 1, 1)), () => GameClock.Now.Year > 2001),
        ["splash"] = (() => SplashScene.SkipSplash = true, () => !SplashScene.SkipSplash),
        ["app names"] = (() => { AppInfo.ProductName = "Probe"; DeviceIdentity.Salt = "probe:"; },
            () => AppInfo.ProductName == Define.ProductName && DeviceIdentity.Salt == GameSession.DeviceIdSalt),
    };

    /// <summary>
    /// Only the names are passed as test data, and the delegates are looked up inside the test.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_fresh_session_undoes(string name)
    {
        // Starts from a known state, whatever earlier tests left in the statics.
        GameSession.Reset();
        var (change, isFresh) = Cases[name];
        change();
        // Without this step, a change that did nothing would let the final check pass even if
        // Reset did nothing.
        Assert.False(isFresh(), $"{name}: the change did not take");
        GameSession.Reset();
        Assert.True(isFresh(), $"{name}: still changed after the reset");
    }

    [Fact]
    public void A_seed_makes_the_random_source_repeat_and_no_seed_does_not_pin_it()
    {
        GameSession.Reset(7);
        var first = Enumerable.Range(0, 5).Select(_ => TXMisc.Random.Next()).ToList();
        GameSession.Reset(7);
        // Resetting with 7 again must restart the sequence, so the same five draws come back in
        // the same order.
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => TXMisc.Random.Next()));
        GameSession.Reset();
        // A reset without a seed must drop the earlier 7, and five full-range draws matching by
        // chance is practically impossible.
        Assert.NotEqual(first, Enumerable.Range(0, 5).Select(_ => TXMisc.Random.Next()));
    }
}

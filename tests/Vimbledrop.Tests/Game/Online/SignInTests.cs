/*
 * Follows the player's name from the stored preference through sign-in to the callbacks and
 * ranking requests that depend on it. Sign-in finishes on a later frame, so a test starts it,
 * steps the engine and then reads UserName and isAuthFailed. Both outcomes, a name or GUEST, hold
 * for the rest of the run: later calls go straight to their callback.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Online;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Online;

public class SignInTests
{
    [Theory]
    [InlineData("Mina", "Mina", false)]
    [InlineData("", "GUEST", true)]
    public void Sign_in_stores_the_display_name_or_guest_and_then_calls_back(string configured, string stored, bool failed)
    {
        using var w = new OnlineWorld();
        Prefs.SetString(GameServices.PlayerNameKey, configured);
        int calls = 0;
        string? nameAtCallback = null;
        // The name is copied inside the callback, which proves it was stored before the callback
        // ran and not merely by the end of the frame.
        w.Data.CheckLogin(() => { calls++; nameAtCallback = w.Data.UserName; });
        Assert.Equal(0, calls);
        w.Engine.Frames(1);
        Assert.Equal(1, calls);
        Assert.Equal(stored, nameAtCallback);
        Assert.Equal(stored, w.Data.UserName);
        Assert.Equal(failed, w.Data.isAuthFailed);
    }

    [Fact]
    public void A_signed_in_player_is_called_back_at_once_without_signing_in_again()
    {
        using var w = new OnlineWorld();
        Prefs.SetString(GameServices.PlayerNameKey, "Mina");
        w.Data.SignIn();
        w.Engine.Frames(1);
        Assert.Equal("Mina", w.Data.UserName);

        // Changing the preference exposes a second sign-in: UserName would turn into Other during
        // the two frames below.
        Prefs.SetString(GameServices.PlayerNameKey, "Other");
        bool called = false;
        w.Data.CheckLogin(() => called = true);
        Assert.True(called);
        w.Engine.Frames(2);
        Assert.Equal("Mina", w.Data.UserName);
    }

    [Fact]
    public void A_failed_sign_in_stays_failed_and_ranking_screens_then_fetch_without_trying_again()
    {
        using var w = new OnlineWorld();
        w.Data.SignIn();
        w.Engine.Frames(1);
        Assert.True(w.Data.isAuthFailed);
        Assert.Equal("GUEST", w.Data.UserName);

        Prefs.SetString(GameServices.PlayerNameKey, "Mina"); // a name now exists, but this run does not sign in again
        bool fetched = false;
        RankingService.WithPlayer(() => fetched = true);
        // No frame has run since WithPlayer, so the callback came synchronously. A failed sign-in
        // counts as settled and does not hold back the fetch.
        Assert.True(fetched);
        Assert.False(GameServices.IsAuthenticated);
        Assert.Equal("GUEST", w.Data.UserName);
    }

    [Fact]
    public void A_ranking_screen_signs_in_first_and_fetches_with_the_new_name()
    {
        using var w = new OnlineWorld();
        Prefs.SetString(GameServices.PlayerNameKey, "Mina");
        RankingService.WithPlayer(() => RankingService.RequestRank(null));
        // The request waits for sign-in. Sending it at once would put the old, empty name on the
        // wire.
        Assert.Empty(w.Server.Requests);
        Assert.Contains("\"name\":\"Mina\"", Wire.ParamsJson(w.Received()));
    }
}

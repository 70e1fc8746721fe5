using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Platform;

public class GameServicesTests
{
    [Theory]
    [InlineData("Mina", "Mina")]
    [InlineData("  Mina \t", "Mina")]
    [InlineData("Mi\u0000n\u001ba", "Mina")]
    [InlineData("한글이름", "한글이름")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("\n", null)]
    public void The_player_is_the_chosen_name_and_never_the_account(string configured, string? expected)
    {
        using var w = new EngineWorld();
        Prefs.Store = new PrefsStore(null);
        GameServices.Reset();
        try
        {
            // Stored directly, past the checks of ChooseName, so Authenticate has to do the
            // cleaning: blanks at the ends and control characters go, and a name with nothing left
            // counts as none.
            Prefs.SetString(GameServices.PlayerNameKey, configured);
            bool? answer = null;
            GameServices.Authenticate(ok => answer = ok);
            Assert.Null(answer); // answers arrive in a frame, as a real sign-in would
            w.Frames(1);
            // Without a chosen name sign-in fails even though the account running the tests has a name.
            Assert.Equal(expected is not null, answer);
            Assert.Equal(expected is not null, GameServices.IsAuthenticated);
            Assert.Equal(expected ?? "", GameServices.LocalUserName);
            if (expected is null) Assert.NotEqual(Environment.UserName, GameServices.LocalUserName);
        }
        finally
        {
            // Runs even when an assertion fails, so a signed-in player does not leak into the next
            // test.
            GameServices.Reset();
        }
    }
}

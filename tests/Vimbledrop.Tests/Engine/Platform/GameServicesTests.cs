using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Platform;

public class GameServicesTests
{
    [Theory]
    [InlineData("Mina", "account", "Mina")]
    [InlineData("  Mina \t", "account", "Mina")]
    [InlineData("", "account", "account")]
    [InlineData("   ", "account", "account")]
    [InlineData("Mi\u0000n\u001ba", "account", "Mina")]
    [InlineData("", "한글계정", "한글계정")]
    [InlineData("", "", null)]
    [InlineData("", null, null)]
    [InlineData("\n", " ", null)]
    public void The_player_is_the_configured_name_else_the_account_name(string configured, string? account, string? expected)
    {
        using var w = new EngineWorld();
        Prefs.Store = new PrefsStore(null);
        GameServices.Reset();
        GameServices.AccountNameOverride = () => account;
        try
        {
            Prefs.SetString(GameServices.PlayerNameKey, configured);
            bool? answer = null;
            GameServices.Authenticate(ok => answer = ok);
            Assert.Null(answer); // answers arrive in a frame, as a real sign-in would
            w.Frames(1);
            Assert.Equal(expected is not null, answer);
            Assert.Equal(expected is not null, GameServices.IsAuthenticated);
            Assert.Equal(expected ?? "", GameServices.LocalUserName);
        }
        finally
        {
            GameServices.AccountNameOverride = null;
            GameServices.Reset();
        }
    }

    [Fact]
    public void Long_names_are_cut_without_splitting_a_surrogate_pair()
    {
        using var w = new EngineWorld();
        Prefs.Store = new PrefsStore(null);
        Prefs.SetString(GameServices.PlayerNameKey, new string('a', GameServices.MaxNameLength - 1) + "😀tail");
        try
        {
            GameServices.Authenticate(null);
            w.Frames(1);
            Assert.Equal(new string('a', GameServices.MaxNameLength - 1), GameServices.LocalUserName);
        }
        finally { GameServices.Reset(); }
    }
}

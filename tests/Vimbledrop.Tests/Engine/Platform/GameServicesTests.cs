/*
 * Checks how a player name is cleaned, judged and used for sign-in. There are two ways in:
 * Authenticate reads the name stored in Prefs and repairs what it can, while ChooseName and
 * CheckName judge a typed name and refuse it with a reason. Both Prefs.Store and GameServices are
 * static, so tests that touch them install a new store and reset the services when done.
 */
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

    /// <summary>
    /// Twenty letters pass and twenty-one do not. Unlike a stored name, a typed one with a control
    /// character inside is refused, not repaired.
    /// </summary>
    [Theory]
    [InlineData("Mina", NameProblem.None, "Mina")]
    [InlineData("  홍길동  ", NameProblem.None, "홍길동")]
    [InlineData("abcdefghijklmnopqrst", NameProblem.None, "abcdefghijklmnopqrst")]
    [InlineData("abcdefghijklmnopqrstu", NameProblem.TooLong, null)]
    [InlineData("", NameProblem.Empty, null)]
    [InlineData(" \t ", NameProblem.Empty, null)]
    [InlineData("Mi\u0007na", NameProblem.ControlCharacter, null)]
    [InlineData("Mi\nna", NameProblem.ControlCharacter, null)]
    public void A_typed_name_is_saved_only_when_it_is_fit_to_show(string typed, NameProblem problem, string? saved)
    {
        using var w = new EngineWorld();
        Prefs.Store = new PrefsStore(null);
        GameServices.Reset();
        // An earlier name is in place to show that a refused one does not overwrite it.
        Prefs.SetString(GameServices.PlayerNameKey, "Before");
        try
        {
            Assert.Equal(saved is not null, GameServices.ChooseName(typed, out var got));
            Assert.Equal(problem, got);
            Assert.Equal(saved ?? "Before", Prefs.GetString(GameServices.PlayerNameKey));
            Assert.Equal(saved is not null, GameServices.IsAuthenticated);
            // After a refusal the user name is empty although "Before" is stored, because nothing
            // has signed in with it.
            Assert.Equal(saved ?? "", GameServices.LocalUserName);
        }
        finally { GameServices.Reset(); }
    }

    [Fact]
    public void Long_names_are_cut_without_splitting_a_surrogate_pair()
    {
        using var w = new EngineWorld();
        Prefs.Store = new PrefsStore(null);
        // The emoji takes two chars, and the first of them falls on the last allowed place. A
        // plain cut at the limit would keep half of it, so the whole emoji is dropped and the
        // result is one char short of the maximum.
        Prefs.SetString(GameServices.PlayerNameKey, new string('a', GameServices.MaxNameLength - 1) + "😀tail");
        try
        {
            GameServices.Authenticate(null);
            w.Frames(1);
            Assert.Equal(new string('a', GameServices.MaxNameLength - 1), GameServices.LocalUserName);
        }
        finally { GameServices.Reset(); }
    }

    [Fact]
    public void A_broken_surrogate_pair_is_refused_and_a_whole_one_kept()
    {
        // A high half followed by a letter and a low half with nothing before it are both refused,
        // with the same reason as a control character.
        Assert.Equal(NameProblem.ControlCharacter, GameServices.CheckName("bad" + '\ud800' + "x", out _));
        Assert.Equal(NameProblem.ControlCharacter, GameServices.CheckName("bad" + '\udc00', out _));
        Assert.Equal(NameProblem.None, GameServices.CheckName("ok😀", out var kept));
        Assert.Equal("ok😀", kept);
    }
}

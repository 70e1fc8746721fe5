/*
 * Checks what the player sees in PopupRanking while the getRank and getArchive replies arrive,
 * fail, come late or are reused. A test scripts the replies on a RankingWorld first and opens the
 * popup after that, because opening is what sends the requests. It then runs the game with Settle,
 * Frames, Seconds or Pump until the replies or the scrolling have had time to land. Assertions
 * read three places: the popup's own fields, the texts captured from the UI, and the requests the
 * server counted. GameData keeps the fetched rows and the time of the last request between popups,
 * so several tests close one popup and open another to see what carries over.
 */
using Vimbledrop.Engine.Input;
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Online;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;
using static Vimbledrop.Tests.Support.RankingWorld;
using L10n = Vimbledrop.Engine.Localization.Localization;

namespace Vimbledrop.Tests.Game.Online;

/// <summary>The ranking popup on the real play field, against a ranking server on loopback.</summary>
public class RankingPopupTests
{
    /// <summary>
    /// The doubled backslashes keep the escapes as plain text in the C# string, so turning them
    /// into Hangul is left to the code under test.
    /// </summary>
    private const string Hangul = "\\uc548\\uc9c0\\uc6b0"; // 안지우 as the service sends it

    /// <summary>
    /// Rows keep the order of the reply: 1234567 stays second under 48000, and the rank text is the
    /// position plus one. A name over 14 characters is cut to 14 and gets "...", so the 20 letters
    /// a to t end at n. Scores are shown without group separators.
    /// </summary>
    [Fact]
    public void Rows_show_decoded_names_cut_long_ones_and_plain_numbers()
    {
        using var w = new RankingWorld();
        w.SetRank(Reply([(Hangul, 48000), ("abcdefghijklmnopqrst", 1234567), ("Mina", 7)], 7, "\\ud64d\\uae38\\ub3d9", 31200));
        w.SetArchive(Reply([("Pip", 120)], 2, "Mina", 118));
        var popup = w.OpenRanking();
        w.Settle(2);
        Assert.Equal(new List<(string, string, string)>
        {
            ("1", "안지우", "48000"),
            ("2", "abcdefghijklmn...", "1234567"),
            ("3", "Mina", "7"),
        }, Rows(popup.m_scoreList));
        var pool = SpritePool.Instance;
        // The medal follows the row's place in the list, so the sprites are compared in list
        // order.
        var medals = popup.m_scoreList.GetVisibleList().Select(g => g.GetComponent<RankScript>()!.m_imgRank.sprite).ToList();
        Assert.Equal(new[] { pool.m_rankGold, pool.m_rankSilver, pool.m_rankBronze }, medals);
        // The own row: the service's rank with the player's marker, the name decoded like the rows.
        Assert.Equal(("7", "홍길동", "31200"), (popup.m_txtMyScoreRank!.text, popup.m_txtMyScoreName!.text, popup.m_txtMyScoreScore!.text));
        // Rank 7 has no medal and gets the player's marker, while rank 2 in the archive row below
        // gets the same silver sprite as a second row.
        Assert.Same(pool.m_rankScoreMine, popup.m_imgMyScoreRank!.sprite);
        Assert.Equal(("2", "118"), (popup.m_txtMyArchiveRank!.text, popup.m_txtMyArchiveScore!.text));
        Assert.Same(pool.m_rankSilver, popup.m_imgMyArchiveRank!.sprite);
        // The archive rows are read only after the tab switch and two frames, when their list is
        // the one on show.
        popup.OnClickTabArchive();
        w.World.Frames(2);
        Assert.Equal(new List<(string, string, string)> { ("1", "Pip", "120") }, Rows(popup.m_archiveList));
    }

    /// <summary>
    /// GameData holds the rows and the request time, so a popup opened within five minutes is
    /// filled from memory. The second popup's rows are checked before Settle runs, which shows that
    /// they do not wait for a reply.
    /// </summary>
    [Fact]
    public void Two_openings_within_five_minutes_ask_once_and_the_second_shows_the_same_rows_at_once()
    {
        using var w = new RankingWorld();
        w.SetRank(Reply(Players(12), 3, "Mina", 99988));
        w.SetArchive(Reply(Players(4), 1, "Mina", 5));
        w.OpenRanking();
        w.Settle(2);
        w.CloseAll();
        var second = w.OpenRanking();
        Assert.Equal("P0", Rows(second.m_scoreList)[0].name);
        Assert.Equal("3", second.m_txtMyScoreRank!.text);
        w.Settle(2);
        Assert.Equal((1, 1), (w.Count("getRank"), w.Count("getArchive")));
        w.CloseAll();
        // Five minutes later the next opening asks again.
        w.Data.RecentRankTime = DateTime.Now.AddMinutes(-5).AddSeconds(-1);
        w.OpenRanking();
        w.Settle(3);
        Assert.Equal((2, 1), (w.Count("getRank"), w.Count("getArchive")));
    }

    /// <summary>
    /// Covers two kinds of failure at once: an HTTP 200 whose body has status 1 for the scores, and
    /// an HTTP 500 for the archive. Both start the five-minute wait just as a good answer does.
    /// </summary>
    [Fact]
    public void A_failed_request_holds_the_next_one_back_and_leaves_the_own_row_as_it_was()
    {
        using var w = new RankingWorld();
        w.SetRank(Reply(Players(3), 1, "Mina", 5, status: 1));
        w.Server.SetReply("/ZembraRank/getArchive", 500, "oops");
        var popup = w.OpenRanking();
        w.Settle(2);
        Assert.Empty(popup.m_scoreList.GetVisibleList());
        // It says plainly that the ranking cannot be reached, not that there are no scores.
        Assert.Contains(w.World.Host.CaptureUi().Texts, t => t.Text == L10n.GetTranslation(Terms.Ranking_Unreachable));
        Assert.Equal("-", popup.m_txtMyScoreRank!.text);
        w.CloseAll();
        w.OpenRanking();
        w.Settle(3);
        // The third request is getDaily. The two ranking counts stay at 1 although the popup was
        // opened a second time.
        Assert.Equal((1, 1, 1), (w.Count("getRank"), w.Count("getArchive"), w.Count("getDaily")));
    }

    /// <summary>
    /// The reply is delayed by 300 ms so that the popup can be closed before it lands. The result
    /// belongs to GameData and not to the popup that asked, which lets the next popup show it.
    /// </summary>
    [Fact]
    public void A_reply_after_closing_is_kept_in_memory_and_shown_by_the_next_popup()
    {
        using var w = new RankingWorld();
        w.Server.SetReply("/ZembraRank/getRank", 200, Reply(Players(5), 4, "Mina", 99996), TimeSpan.FromMilliseconds(300));
        w.SetArchive(Reply(Players(1), 1, "Mina", 1));
        var popup = w.OpenRanking();
        popup.OnClickResume();
        w.World.Frames(30);
        // With no popup left to look at, the arrival is seen in GameData. The frames after it give
        // the landing reply a chance to bring a popup back, which it must not do.
        Assert.True(w.Pump(() => w.Data.m_globalScoreRanks.Count == 5));
        w.World.Frames(5);
        Assert.False(TXPopup.ExistsPopup<PopupRanking>());
        var next = w.OpenRanking();
        Assert.Equal(5, Rows(next.m_scoreList).Count);
        Assert.Equal("4", next.m_txtMyScoreRank!.text);
    }

    /// <summary>
    /// The 400 ms delay keeps the first request open while the second popup appears. That popup
    /// must join the wait instead of sending its own request, so getRank is counted once, and the
    /// one reply has to fill both lists.
    /// </summary>
    [Fact]
    public void A_popup_opened_while_a_request_is_in_flight_waits_for_it_and_every_open_popup_is_filled_when_it_lands()
    {
        using var w = new RankingWorld();
        w.Server.SetReply("/ZembraRank/getRank", 200, Reply(Players(4), 2, "Mina", 99999), TimeSpan.FromMilliseconds(400));
        w.SetArchive(Reply([], 0, "Mina", 0));
        var first = w.OpenRanking();
        // A second popup over the first (as the game-over popup's ranking button opens one), before the reply.
        var second = w.World.OpenPopup<PopupRanking>(w.World.Gm.OnClickRank);
        var loading = L10n.GetTranslation(Terms.Ranking_Loading);
        // The object that carries the "no scores" line also carries the loading text, so its
        // wording has to change with the state of the request.
        Assert.All(new[] { first, second }, p => Assert.Equal(loading, p.m_scoreEmpty!.GetComponent<Vimbledrop.Engine.Localization.LocalizedText>()!.target!.text));
        Assert.DoesNotContain(w.World.Host.CaptureUi().Texts, t => t.Text == L10n.GetTranslation(Terms.Ranking_Empty));
        Assert.True(w.Pump(() => Rows(first.m_scoreList).Count == 4 && Rows(second.m_scoreList).Count == 4), "not every open popup was filled");
        Assert.False(second.m_scoreEmpty!.activeSelf);
        Assert.Equal(1, w.Count("getRank"));
        // The merges tab's own empty line, not the score tab's.
        second.OnClickTabArchive();
        w.World.Frames(2);
        Assert.Contains(w.World.Host.CaptureUi().Texts, t => t.Text == L10n.GetTranslation(Terms.Archive_Ranking_Empty));
    }

    /// <summary>
    /// Three ways for a request to fail: an HTTP error, a 200 whose body is not JSON, and a
    /// readable ranking whose status is not 0. The first value is only a label for the assertion
    /// message.
    /// </summary>
    public static TheoryData<string, int, string> Unreachable => new()
    {
        { "no answer (a 500)", 500, "oops" },
        { "an unusable reply", 200, "<html>not json</html>" },
        { "status not 0", 200, Reply(Players(3), 1, "Mina", 5, status: 1) },
    };

    /// <summary>
    /// The failure must be remembered past the popup that saw it. The second popup sends nothing,
    /// as the count of 1 shows, and has no rows, yet it must not claim that the ranking is empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Within_five_minutes_of_a_failed_request_a_new_popup_says_the_ranking_cannot_be_reached(string situation, int status, string body)
    {
        using var w = new RankingWorld();
        w.Server.SetReply("/ZembraRank/getRank", status, body);
        w.SetArchive(Reply([], 0, "Mina", 0));
        w.OpenRanking();
        w.Settle(2);
        w.CloseAll();
        var again = w.OpenRanking();
        w.World.Frames(3);
        var texts = w.World.Host.CaptureUi().Texts.Select(t => t.Text).ToList();
        Assert.True(texts.Contains(L10n.GetTranslation(Terms.Ranking_Unreachable)), situation);
        Assert.DoesNotContain(L10n.GetTranslation(Terms.Ranking_Empty), texts);
        Assert.Equal(1, w.Count("getRank"));
        Assert.Empty(Rows(again.m_scoreList));
    }

    [Fact]
    public void Offline_the_ranking_says_it_cannot_be_reached()
    {
        using var w = new RankingWorld();
        // Set before the popup opens, since opening would otherwise send the requests that the
        // last assertion rules out.
        Vimbledrop.Engine.Net.Network.ForceOffline = true;
        w.OpenRanking();
        w.World.Frames(10);
        Assert.Contains(w.World.Host.CaptureUi().Texts, t => t.Text == L10n.GetTranslation(Terms.Ranking_Unreachable));
        Assert.Empty(w.Server.Requests);
    }

    /// <summary>
    /// The wanted item is rank - 1, held between 0 and the smaller of 98 and the last row. Rank 150
    /// of 120 rows gives 149, lowered to 98; with 10 rows it is lowered to 9. Rank 0, an unplaced
    /// player, gives -1 and is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(7, 120, 6)]     // the 7th player's own row is item 6
    [InlineData(150, 120, 98)]  // far down: no further than item 98
    [InlineData(150, 10, 9)]    // a short list: its last row
    [InlineData(1, 120, 0)]
    [InlineData(0, 120, 0)]
    public void The_own_place_button_centres_the_row_that_shows_the_player(int rank, int rows, int item)
    {
        using var w = new RankingWorld();
        w.SetRank(Reply(Players(rows), rank, "Mina", 1));
        w.SetArchive(Reply(Players(1), 1, "Mina", 1));
        var popup = w.OpenRanking();
        w.Settle(2);
        Assert.Equal(PopupRanking.RankText(rank), popup.m_txtMyScoreRank!.text);
        popup.OnClickMyScore();
        // The scroll takes time, so the offset is compared only after it has had 1.3 seconds to
        // end.
        w.World.Seconds(1.3f);
        var list = popup.m_scoreList;
        Assert.Equal(list.OffsetFor(item, 0.5f, 0.5f), list.ContentOffset, 1);
        Assert.NotNull(list.GetItemViewsHolderIfVisible(item));
    }

    /// <summary>
    /// An empty list in a good reply is an answer, not a failure, so the wording goes from loading
    /// to "no scores". Rank 0 stands for an unplaced player and is shown as a dash.
    /// </summary>
    [Fact]
    public void An_empty_ranking_says_so_without_a_scrollbar_and_an_unplaced_player_shows_no_rank()
    {
        using var w = new RankingWorld();
        w.SetRank(Reply([], 0, "Mina", 0));
        w.SetArchive(Reply([("Pip", 3)], 0, "Mina", 0));
        // Before the answer: loading, not "no scores".
        w.OpenRanking();
        Assert.Contains(w.World.Host.CaptureUi().Texts, t => t.Text == L10n.GetTranslation(Terms.Ranking_Loading));
        w.Settle(2);
        var popup = TXPopup.FindPopup<PopupRanking>()!;
        Assert.True(popup.m_scoreList.IsInitialized);
        Assert.Empty(popup.m_scoreList.GetVisibleList());
        // With nothing to scroll the handle fills the whole track, and the bar is hidden as well.
        Assert.Equal(1f, popup.m_scoreList.Parameters.Scrollbar!.size);
        Assert.False(popup.m_scoreList.Parameters.Scrollbar!.gameObject.activeInHierarchy);
        var ui = w.World.Host.CaptureUi();
        Assert.Contains(ui.Texts, t => t.Text == "No scores here yet. Finish a game to be the first!" && t.Popup == "PopupRanking");
        Assert.Equal("-", popup.m_txtMyScoreRank!.text);
        popup.OnClickMyScore(); // nothing to scroll to
        w.World.Frames(5);
        // The other list has a row: no empty line, its bar back.
        popup.OnClickTabArchive();
        w.World.Frames(2);
        Assert.False(popup.m_archiveEmpty!.activeInHierarchy);
        Assert.True(popup.m_archiveList.Parameters.Scrollbar!.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Below 1 there is no place, so a dash is shown; 1 to 99 read as they are, and from 100 on the
    /// text stays "99+".
    /// </summary>
    [Theory]
    [InlineData(0, "-")]
    [InlineData(-1, "-")]
    [InlineData(1, "1")]
    [InlineData(99, "99")]
    [InlineData(100, "99+")]
    public void The_own_rank_reads_as_a_place_or_a_dash(int rank, string shown) => Assert.Equal(shown, PopupRanking.RankText(rank));

    /// <summary>
    /// The link works both ways: a bar value of 0 takes the list to position 0, and a list position
    /// of 0.25 sets the bar to 0.25.
    /// </summary>
    [Fact]
    public void The_scrollbar_and_the_list_move_each_other()
    {
        using var w = new RankingWorld();
        w.SetRank(Reply(Players(100), 1, "Mina", 1));
        w.SetArchive(Reply(Players(1), 1, "Mina", 1));
        var popup = w.OpenRanking();
        w.Settle(2);
        var bar = popup.m_scoreList.Parameters.Scrollbar!;
        // The handle's size is the share of the list in view, here between 5 and 15 of 100 rows.
        Assert.InRange(bar.size, 0.05f, 0.15f);
        bar.value = 0;
        Assert.Equal(0.0, popup.m_scoreList.GetNormalizedPosition(), 3);
        popup.m_scoreList.SetNormalizedPosition(0.25);
        Assert.Equal(0.25f, bar.value, 3);
        // A position set from code must not leave the popup believing that a scroll is still
        // running.
        Assert.False(popup.isScoreScrolling);
    }

    public static TheoryData<string> Openers => new() { "menu", "game over", "link" };

    /// <summary>
    /// Whichever way the popup is opened, it must appear within two frames and send each of the two
    /// ranking requests exactly once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Openers))]
    public void The_popup_opens_from_the_menu_the_game_over_trophy_and_the_link(string from)
    {
        using var w = new RankingWorld();
        switch (from)
        {
            case "menu": w.World.Gm.OnClickRank(); break;
            case "game over":
                GameOverTests.LoseNow(w.World, 100);
                // The trophy button belongs to PopupLose, so the round has to be lost and that
                // popup has to exist before it can be pressed.
                Assert.True(w.World.RunUntil(() => TXPopup.FindPopup<PopupLose>() != null, 5));
                PopupLose.OnClickRank();
                break;
            case "link": GameManager.RaiseDeepLink("https://example.invalid/summer2024"); break;
        }
        w.World.Frames(2);
        Assert.True(TXPopup.ExistsPopup<PopupRanking>());
        Assert.True(w.Pump(() => w.Count("getRank") == 1 && w.Count("getArchive") == 1));
    }

    /// <summary>
    /// The second value is the name as stored, or null when it is refused; the third is the term of
    /// the message then shown. Outer spaces are trimmed before the checks, so a name of only spaces
    /// counts as empty. Twenty characters pass and 21 do not, and a control character such as
    /// U+0007 is refused.
    /// </summary>
    public static TheoryData<string, string?, string> TypedNames => new()
    {
        { "  홍길동 ", "홍길동", "" },
        { "abcdefghijklmnopqrst", "abcdefghijklmnopqrst", "" },
        { "abcdefghijklmnopqrstu", null, Terms.Name_Too_Long },
        { "   ", null, Terms.Name_Empty },
        { "a\u0007b", null, Terms.Name_Bad_Character },
    };

    /// <summary>
    /// Runs the name editor from a guest's first opening to the request that follows a save. A
    /// refused name must leave the editor open with its message, and neither the stored name nor
    /// the name in GameData may change.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypedNames))]
    public void The_player_chooses_the_ranking_name_and_the_next_request_carries_it(string typed, string? saved, string problemTerm)
    {
        using var w = new RankingWorld(playerName: null);
        w.SetRank(Reply(Players(2), 9, "GUEST", 1));
        w.SetArchive(Reply(Players(2), 9, "GUEST", 1));
        var popup = w.OpenRanking();
        w.Settle(2);
        // No chosen name: the popup's sign-in failed and the requests went out as "GUEST".
        Assert.Equal(GameData.GUEST_NAME, w.Data.UserName);
        Assert.True(w.Data.isAuthFailed);
        Assert.Contains("\"name\":\"GUEST\"", Wire.ParamsJson(w.Server.Requests[0]));
        popup.OnClickEditName();
        w.World.Frames(1);
        Assert.True(popup.IsEditingName);
        popup.m_nameField!.text = typed;
        popup.OnClickSaveName();
        w.World.Frames(1);
        if (saved is null)
        {
            Assert.True(popup.IsEditingName);
            Assert.Equal(Vimbledrop.Engine.Localization.Localization.GetTranslation(problemTerm), popup.m_nameMessage!.text);
            Assert.Equal("", Prefs.GetString(GameServices.PlayerNameKey));
            Assert.Equal(GameData.GUEST_NAME, w.Data.UserName);
            return;
        }
        Assert.False(popup.IsEditingName);
        Assert.Equal(saved, Prefs.GetString(GameServices.PlayerNameKey));
        // Only the display is cut at 14 characters: the 20-letter name is stored whole and is sent
        // whole in the later request.
        Assert.Equal(saved.Length > 14 ? saved[..14] + "..." : saved, popup.m_txtMyScoreName!.text);
        w.CloseAll();
        // Clears the five-minute wait, without which the next opening would show the remembered
        // rows and send no getRank to inspect.
        w.Data.RecentRankTime = DateTime.MinValue;
        w.OpenRanking();
        w.Settle(3);
        // The first getRank still went out as GUEST, so the last one is the request that must
        // carry the saved name.
        var last = w.Server.Requests.Last(r => r.Path.EndsWith("getRank", StringComparison.Ordinal));
        Assert.Contains($"\"name\":\"{saved}\"", Wire.ParamsJson(last));
    }

    /// <summary>
    /// Saving a name with a stored high score sends setRank with both, then asks for the two
    /// rankings again without regard to the five-minute wait. That makes two getRank and two
    /// getArchive requests in one opening.
    /// </summary>
    [Fact]
    public void A_saved_name_goes_to_the_service_at_once_and_both_rankings_are_asked_for_again()
    {
        // The high score is put in the preferences while the world is built; it is the 4200
        // expected in the setRank request below.
        using var w = new RankingWorld(p => p.SetInt(Define.KEY_HIGHSCORE, 4200));
        w.Server.SetReply("/ZembraRank/setRank", 200, "{\"result\":{\"status\":0}}");
        w.SetRank(Reply(Players(2), 9, "Mina", 4200));
        w.SetArchive(Reply(Players(2), 9, "Mina", 1));
        var popup = w.OpenRanking();
        w.Settle(2);
        popup.OnClickEditName();
        popup.m_nameField!.text = "Juno";
        popup.OnClickSaveName();
        Assert.True(w.Pump(() => w.Count("setRank") == 1 && w.Count("getRank") == 2 && w.Count("getArchive") == 2), "the name did not reach the service");
        var set = Wire.ParamsJson(w.Server.Requests.First(r => r.Path.EndsWith("setRank", StringComparison.Ordinal)));
        Assert.Contains("\"name\":\"Juno\"", set);
        Assert.Contains("\"score\":4200", set);
        // The scripted replies still name the player Mina, so the text shown here can only come
        // from the save.
        Assert.Equal("Juno", popup.m_txtMyScoreName!.text);
    }

    /// <summary>
    /// The field's limit of 64 is wider than the 20 characters a name may have, so a paste that
    /// fits the field can still be refused on saving. The cut message concerns the field's limit
    /// alone.
    /// </summary>
    [Fact]
    public void The_name_field_takes_a_paste_and_says_so_when_a_long_one_is_cut()
    {
        using var w = new RankingWorld();
        var popup = w.OpenRanking();
        w.Settle(2);
        popup.OnClickEditName();
        popup.m_nameField!.text = "";
        w.World.Backend.SetClipboardText("Mi\nna" + new string('x', 80));
        // Control is held over the frames that handle V and released afterwards, so the key press
        // is read as a paste.
        w.World.Host.Input.KeyDown(Key.Control);
        w.World.Host.Input.KeyPress(Key.V);
        w.World.Frames(2);
        w.World.Host.Input.KeyUp(Key.Control);
        w.World.Frames(1);
        // The line break left out, then cut to the field's 64 units, with a message.
        Assert.Equal("Mina" + new string('x', 60), popup.m_nameField.text);
        Assert.Equal(L10n.GetTranslation(Terms.Name_Cut), popup.m_nameMessage!.text);

        // Text and message are both emptied, so the checks below cannot pass or fail on what the
        // long paste left behind.
        popup.m_nameField.text = "";
        popup.m_nameMessage.text = "";
        w.World.Backend.SetClipboardText("Juno");
        w.World.Host.Input.KeyDown(Key.Control);
        w.World.Host.Input.KeyPress(Key.V);
        w.World.Frames(2);
        w.World.Host.Input.KeyUp(Key.Control);
        w.World.Frames(1);
        Assert.Equal("Juno", popup.m_nameField.text);
        Assert.Equal("", popup.m_nameMessage.text);
    }

    /// <summary>
    /// The keys must reach the list of the open tab and no other. End takes the score list to its
    /// largest offset, and PageDown moves the archive list by one viewport height.
    /// </summary>
    [Fact]
    public void Keys_scroll_the_shown_list_only_while_the_popup_is_on_top_and_no_name_is_edited()
    {
        using var w = new RankingWorld();
        w.SetRank(Reply(Players(60), 1, "Mina", 1));
        w.SetArchive(Reply(Players(60), 1, "Mina", 1));
        var popup = w.OpenRanking();
        w.Settle(2);
        var input = w.World.Host.Input;
        input.KeyPress(Vimbledrop.Engine.Input.Key.End);
        w.World.Frames(30);
        Assert.Equal(popup.m_scoreList.MaxOffset, popup.m_scoreList.ContentOffset, 1);
        popup.OnClickTabArchive();
        w.World.Frames(2);
        input.KeyPress(Vimbledrop.Engine.Input.Key.PageDown);
        w.World.Frames(30);
        Assert.Equal(popup.m_archiveList.ViewportHeight, popup.m_archiveList.ContentOffset, 1);
        popup.OnClickEditName();
        // Home would bring the offset to 0. An offset that is still not 0 after 30 frames shows
        // that the key was ignored while the name is edited, and again below while another popup
        // is on top.
        input.KeyPress(Vimbledrop.Engine.Input.Key.Home);
        w.World.Frames(30);
        Assert.NotEqual(0f, popup.m_archiveList.ContentOffset);
        popup.OnClickCancelName();
        w.World.Gm.OnClickPause(); // another popup over the ranking
        w.World.Frames(2);
        Assert.NotSame(popup, TXPopup.listPopup[^1]);
        input.KeyPress(Vimbledrop.Engine.Input.Key.Home);
        w.World.Frames(30);
        Assert.NotEqual(0f, popup.m_archiveList.ContentOffset);
    }

    [Fact]
    public void An_empty_name_field_shows_its_hint_while_focused_and_hides_it_once_typed_in()
    {
        using var w = new RankingWorld(playerName: null);
        var popup = w.OpenRanking();
        popup.OnClickEditName();
        w.World.Frames(2);
        Assert.True(popup.m_nameField!.isFocused);
        Assert.Contains(w.World.Host.CaptureUi().Texts, t => t.Text == "1 to 20 characters");
        // Letters are queued as text events, not key presses, since the field takes its characters
        // from text input.
        foreach (var ch in "Jo") w.World.Host.Input.Enqueue(new(InputEventKind.Text, Char: ch));
        w.World.Frames(2);
        Assert.DoesNotContain(w.World.Host.CaptureUi().Texts, t => t.Text == "1 to 20 characters");
    }

    /// <summary>
    /// One Escape may close only one layer. The first ends the name editor and leaves the popup
    /// open; the second closes the popup, which is given 30 frames to go away.
    /// </summary>
    [Fact]
    public void Escape_closes_the_name_editor_before_the_popup()
    {
        using var w = new RankingWorld();
        var popup = w.OpenRanking();
        popup.OnClickEditName();
        w.World.Host.Input.KeyPress(Vimbledrop.Engine.Input.Key.Escape);
        w.World.Frames(2);
        Assert.False(popup.IsEditingName);
        Assert.True(TXPopup.ExistsPopup<PopupRanking>());
        w.World.Host.Input.KeyPress(Vimbledrop.Engine.Input.Key.Escape);
        w.World.Frames(30);
        Assert.False(TXPopup.ExistsPopup<PopupRanking>());
    }

    /// <summary>
    /// The number is how many rows must be stored. A reply is taken whole or not at all: one name
    /// that is a number, a missing my_data or a score above int.MaxValue gives 0. Unreadable
    /// escapes in a name do not spoil the reply, so both of those rows stay. The megabyte names,
    /// about 2.5 million characters together, are accepted, while 2,097,152 Hangul characters of
    /// three UTF-8 bytes each, about 6 MB, are over the limit.
    /// </summary>
    public static TheoryData<string, string, int> Hostile => new()
    {
        { "rows that are not objects", "{\"result\":{\"status\":0},\"data\":{\"top_users\":[1,null,\"x\"],\"my_data\":{\"rank\":1,\"name\":\"a\",\"score\":1}}}", 0 },
        { "a name that is a number", Reply([("ok", 1)], 1, "a", 1).Replace("\"ok\"", "5"), 0 },
        { "no my_data", "{\"result\":{\"status\":0},\"data\":{\"top_users\":[]}}", 0 },
        { "broken escapes", Reply([("\\\\u12", 1), ("\\\\uZZZZ", 2)], 1, "\\\\u", 1), 2 },
        // Out of the service's range: no answer, nothing shown.
        { "huge numbers", Reply([("big", long.MaxValue)], int.MaxValue, "me", -99999999999), 0 },
        { "the largest numbers", Reply([("big", int.MaxValue)], int.MaxValue, "me", int.MaxValue), 1 },
        { "10,000 rows", Reply(Players(10_000), 5000, "me", 1), 10_000 },
        { "1 MB names", Reply([(new string('a', 1 << 20), 1), (string.Concat(Enumerable.Repeat("\\\\uac00", 1 << 16)), 2)], 1, new string('n', 1 << 20), 1), 2 },
        { "a reply over the size limit", Reply([(new string('가', 1 << 21), 1)], 1, "me", 1), 0 },
        { "deep nesting", new string('[', 5000) + new string(']', 5000), 0 },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_replies_never_crash_the_popup_and_show_at_most_what_is_readable(string what, string body, int kept)
    {
        using var w = new RankingWorld();
        w.SetRank(body);
        w.SetArchive(body);
        var popup = w.OpenRanking();
        w.Settle(2);
        // What stays alive, not what other tests running beside this one allocate meanwhile.
        var before = GC.GetTotalMemory(forceFullCollection: true);
        // Going to one end and then to the player's own row makes the list reuse its cells, the
        // step where long names and many rows would cost most.
        popup.m_scoreList.SetNormalizedPosition(0);
        w.World.Frames(3);
        popup.OnClickMyScore();
        w.World.Seconds(1.2f);
        var rows = Rows(popup.m_scoreList);
        // At most 12 rows are in view and 14 cells created, even for 10,000 stored rows: the cost
        // must follow the viewport and not the reply.
        Assert.True(rows.Count <= 12, what);
        // The 3 is the length of the "..." added to a cut name.
        Assert.All(rows, r => Assert.True(r.name.Length <= RankScript.NAME_LIMIT + 3, what));
        Assert.True(popup.m_txtMyScoreName!.text.Length <= RankScript.NAME_LIMIT + 3, what);
        Assert.InRange(popup.m_scoreList.CreatedItemsCount, 0, 14);
        // 64L << 20 is 67,108,864 bytes, so scrolling may keep less than 64 MiB alive.
        Assert.True(GC.GetTotalMemory(forceFullCollection: true) - before < 64L << 20, what);
        Assert.Equal(kept, w.Data.m_globalScoreRanks.Count);
        Assert.Equal(kept, popup.m_scoreList.GetItemsCount());
    }
}

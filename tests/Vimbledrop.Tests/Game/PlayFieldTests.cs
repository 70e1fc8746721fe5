/*
 * Plays the box in a running GameWorld: aiming, dropping, merging, losing, and keeping balls
 * within the walls. Tests either go through pointer input and DropAt, which exercise the turn
 * states, or place balls with Spawn to set up a collision directly. They then run frames, often
 * with RunUntil and a time limit because the physics decides when something happens, and check
 * state, score and bodies. TestPopup is a minimal popup that gets in the way of the input.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

/// <summary>A popup for tests: closes on the back key.</summary>
internal sealed class TestPopup : TXPopup
{
    /// <summary>
    /// Builds the popup in code, so it needs no entry in PrefabPool. The CanvasGroup goes on first
    /// and is already there when the TestPopup component is added.
    /// </summary>
    public static Template Template() => new("TestPopup", go =>
    {
        go.AddComponent<Vimbledrop.Engine.UI.CanvasGroup>();
        go.AddComponent<TestPopup>();
    });

    public override void OnBackButtonPressed() => Close();
}

public class PlayFieldTests
{
    [Fact]
    public void A_new_game_waits_with_two_level_one_balls()
    {
        using var w = new GameWorld();
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
        Assert.Equal(1, w.Gm.m_curObject!.m_level);
        Assert.Equal(1, w.Gm.m_nxtObject!.m_level);
        // The current and the next ball exist by now, yet the list is empty: Balls() does not
        // count a ball before it is dropped.
        Assert.Empty(w.Balls());
    }

    [Fact]
    public void A_drop_scores_and_the_next_ball_comes_in()
    {
        using var w = new GameWorld();
        w.DropAt(100);
        Assert.Equal(1, w.Data.NowScore);
        Assert.Equal("1", w.Gm.m_nowScore.text);
        Assert.True(w.RunUntil(() => w.Gm.m_gameState == GameState.WaitForMouseDown, 2));
        Assert.Single(w.Balls());
        Assert.Equal(1, w.Data.TurnCountVimble);
        Assert.NotNull(w.Gm.m_curObject);
        // The new ball hangs under the drop line, so it moves along when the line is aimed.
        Assert.Equal(w.Gm.m_dropLine.transform, w.Gm.m_curObject!.transform.parent);
        // The dropped ball may still be falling when the next turn opens, so being placed gets its
        // own wait.
        Assert.True(w.RunUntil(() => w.Balls()[0].isPlaced, 3));
    }

    /// <summary>
    /// Half the ball's width comes off each side: width 0 gives -368 and width 100 gives -368 + 50
    /// = -318. After a drop the upper bound is 24 lower, 344 - 50 = 294, while the lower one stays.
    /// A null width gives the same bounds as 100.
    /// </summary>
    [Theory]
    [InlineData(100f, false, -318f, 318f)]
    [InlineData(100f, true, -318f, 294f)]
    [InlineData(null, false, -318f, 318f)]
    [InlineData(0f, true, -368f, 344f)]
    public void The_drop_line_stays_between_the_walls(float? width, bool afterDrop, float lower, float upper)
    {
        var b = GameManager.AimBounds(width, afterDrop);
        Assert.Equal((lower, upper), b);
        // Values beyond the bounds land exactly on them, and one between them comes back
        // unchanged.
        Assert.Equal(lower, GameManager.ClampAim(-1000, b));
        Assert.Equal(upper, GameManager.ClampAim(1000, b));
        Assert.Equal(12f, GameManager.ClampAim(12, b));
    }

    [Fact]
    public void Aiming_follows_the_pointer_inside_the_clamp()
    {
        using var w = new GameWorld();
        w.Press(new Vector2(0, 0));
        w.Frames(1);
        // Far beyond the wall on purpose, so that the line's position shows the clamp and not the
        // pointer.
        w.Move(new Vector2(2000, 0));
        w.Frames(1);
        Assert.Equal(GameState.WaitForMouseUp, w.Gm.m_gameState);
        Assert.True(w.Gm.m_guideLine.activeSelf);
        Assert.Equal(GameManager.MOVE_LIMIT - 30, w.Gm.m_dropLine.anchoredPosition.X, 2);
    }

    [Fact]
    public void A_press_on_a_button_never_starts_aiming()
    {
        using var w = new GameWorld();
        var pause = Vimbledrop.Engine.Hosting.ScriptPlayer.ButtonCentre("OnClickPause")!.Value;
        w.Host.Input.PointerDown(pause.X, pause.Y);
        w.Frames(2);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
    }

    [Fact]
    public void A_popup_opening_while_aiming_cancels_the_aim_without_dropping()
    {
        using var w = new GameWorld();
        w.Press(new Vector2(0, 0));
        w.Frames(1);
        // The pointer is still down when the popup appears. The aim must end as if it had never
        // begun: state back, guide line hidden and no ball released.
        TXPopup.Create<TestPopup>(TestPopup.Template(), w.Gm.m_parentPopup);
        w.Frames(2);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
        Assert.False(w.Gm.m_guideLine.activeSelf);
        Assert.Empty(w.Balls());
    }

    [Fact]
    public void Holding_the_pointer_while_a_popup_closes_starts_aiming_once_it_is_gone()
    {
        using var w = new GameWorld();
        var popup = TXPopup.Create<TestPopup>(TestPopup.Template(), w.Gm.m_parentPopup)!;
        w.Frames(1);
        // Pressed under the popup and never released: the press is ignored for now, but the held
        // pointer is enough to start aiming later without a new press.
        w.Press(new Vector2(0, 0));
        w.Frames(1);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
        popup.Close();
        // Close does not have to remove the popup at once, so the test waits until none is counted
        // and then gives the game one frame to notice the pointer.
        Assert.True(w.RunUntil(() => TXPopup.GetPopupCount() == 0, 1));
        w.Frames(1);
        Assert.Equal(GameState.WaitForMouseUp, w.Gm.m_gameState);
    }

    [Fact]
    public void Two_equal_balls_merge_into_one_of_the_next_level_at_their_midpoint()
    {
        using var w = new GameWorld();
        w.Spawn(3, new Vector2(-40, -480));
        w.Spawn(3, new Vector2(40, -480));
        Assert.True(w.RunUntil(() => w.Balls().Count == 1, 3));
        var made = w.Balls()[0];
        Assert.Equal(4, made.m_level);
        Assert.InRange(made.m_transform.anchoredPosition.X, -40, 40);
        // The whole score comes from the merge, so Spawn itself scores nothing. Two balls of level
        // 3 give 4 and two of level 11 give 1024 in the next test: 2 to the power of the merged
        // level less one.
        Assert.Equal(4, w.Data.NowScore);
        int count = 0;
        // Merges are counted under the level they produce, here 4 and not 3. The callback must run
        // before GetMergeCount returns, as the count is read on the next line.
        w.Data.GetMergeCount(4, c => count = c);
        Assert.Equal(1, count);
        Assert.Equal(4, w.Gm.m_maxLv);
        Assert.Equal(1, Haptics.PulseCount);
    }

    [Fact]
    public void Two_top_level_balls_vanish_and_raise_the_top_level_to_twelve()
    {
        using var w = new GameWorld();
        w.Spawn(11, new Vector2(0, -360));
        // Starts 400 units above the first ball and falls onto it.
        w.Spawn(11, new Vector2(0, 40));
        Assert.True(w.RunUntil(() => w.Balls().Count == 0, 4));
        Assert.Equal(1024, w.Data.NowScore);
        // The top level still rises to 12 although no ball of that level is made.
        Assert.Equal(12, w.Gm.m_maxLv);
        // There is no menu ball of level 12: none stays lit.
        Assert.DoesNotContain(w.Gm.uiBalls, b => b.light!.activeSelf && b.light.transform.localScale.X > 0.5f);
    }

    [Theory]
    [InlineData(4, -490f, 2, true)]  // on a bigger ball: pushed off its top, to the right
    [InlineData(2, -520f, 4, false)] // on a smaller ball: lands as it falls
    public void A_ball_landing_on_the_centre_of_another_is_nudged_right_only_when_that_one_is_as_big_or_bigger(int belowLevel, float belowY, int level, bool nudged)
    {
        using var w = new GameWorld();
        var below = w.Spawn(belowLevel, new Vector2(0, belowY));
        w.Seconds(1);
        // Placed over where the lower ball really came to rest, so the hit is central and any
        // sideways speed comes from the nudge. m_fruits counts from zero, hence level - 1.
        var ball = PrefabPool.Instance.m_fruits[level - 1].Instantiate<ObjectScript>(new Vector3(below.m_transform.anchoredPosition.X, -200, 0), w.Gm.m_parentObjects);
        ball.ActivateObject(0);
        ball.m_rigidbody.velocity = new Vector2(0, -4.905f);
        Assert.True(w.RunUntil(() => ball.isPlaced, 2));
        if (nudged)
        {
            // The push may show only some frames after the ball counts as placed.
            w.Frames(3);
            Assert.True(ball.m_rigidbody.velocity.X > 0.3f, $"vx {ball.m_rigidbody.velocity.X}");
        }
        else Assert.InRange(ball.m_rigidbody.velocity.X, -0.3f, 0.3f);
    }

    /// <summary>
    /// Puts a level-one ball at rest with its lower edge the given distance above the top line. The
    /// position is that of its centre, so half its width is added; without gravity and speed it
    /// stays there and looks settled to the game.
    /// </summary>
    private static ObjectScript HoverAt(GameWorld w, float bottomAboveLine)
    {
        float width = Vimbledrop.Game.ObjectScript.LevelWidths[0];
        var y = w.Gm.m_topLine.anchoredPosition.Y + width / 2 + bottomAboveLine;
        var ball = w.Spawn(1, new Vector2(0, y));
        ball.m_rigidbody.gravityScale = 0; // until its delayed return (Hold keeps it off)
        ball.m_rigidbody.velocity = Vector2.Zero;
        return ball;
    }

    [Fact]
    public void A_ball_resting_a_hair_above_the_top_line_ends_the_game()
    {
        using var w = new GameWorld();
        w.Data.NowScore = 3;
        // Saves first, so that the empty key below shows that losing clears the saved game.
        w.Gm.SaveVimble();
        HoverAt(w, 0.5f);
        w.Frames(2);
        Assert.Equal(GameState.WaitForRevive, w.Gm.m_gameState);
        Assert.Equal("", Prefs.GetString(Define.KEY_SAVED_DATA));
        Assert.All(w.Balls(), b => Assert.False(b.isActive));
    }

    [Fact]
    public void Hammer_protection_ignores_a_resting_ball_only_while_it_lasts()
    {
        using var w = new GameWorld();
        w.Gm.m_hammerProtect = 0.5f;
        var ball = HoverAt(w, 10);
        w.Frames(3);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
        Assert.False(ball.isLose); // not marked, so the rest test applies again afterwards
        // Runs until the game is lost, for at most 60 frames; if the protection never ended, the
        // check after the loop would fail.
        for (int i = 0; i < 60 && w.Gm.m_gameState == GameState.WaitForMouseDown; i++)
        {
            // Repeated each frame, because the ball's gravity returns after a delay and would let
            // it drop below the line before the protection is over.
            ball.m_rigidbody.gravityScale = 0; // held where it rests
            w.Frames(1);
        }
        Assert.Equal(GameState.WaitForRevive, w.Gm.m_gameState);
    }
}

/// <summary>
/// Checks that fast balls do not pass through the walls or the floor between two physics steps.
/// </summary>
public class BoxContainmentTests
{
    [Theory]
    [InlineData(0f, -25f)]
    [InlineData(25f, -5f)]
    [InlineData(-25f, -5f)]
    [InlineData(18f, -18f)]
    public void A_small_ball_thrown_far_faster_than_any_drop_stays_in_the_box(float vx, float vy)
    {
        using var w = new GameWorld();
        var ball = w.Spawn(1, new Vector2(0, 300), new Vector2(vx, vy));
        // Without damping the ball keeps its speed for longer, which makes the test harder.
        ball.m_rigidbody.linearDamping = 0;
        // A centre past the middle of a wall means the ball is going through it. Pressing in less
        // than that is allowed during the flight, and each frame is checked so that a ball that
        // leaves and comes back is caught too.
        const float wallMiddle = GameManager.MOVE_LIMIT + Vimbledrop.Scenes.GameScene.WallThickness / 2;
        for (int i = 0; i < 180; i++)
        {
            w.Frames(1);
            var p = ball.m_transform.anchoredPosition;
            Assert.InRange(p.X, -wallMiddle, wallMiddle);
            Assert.True(p.Y > -Vimbledrop.Scenes.GameScene.BoxHalfHeight - Vimbledrop.Scenes.GameScene.WallThickness / 2, $"fell through at frame {i}: y {p.Y}");
        }
        var end = ball.m_transform.anchoredPosition;
        // By the end the ball must be properly inside, its centre at least 29 units from the walls
        // and the floor.
        Assert.InRange(end.X, -GameManager.MOVE_LIMIT + 29, GameManager.MOVE_LIMIT - 29);
        Assert.True(end.Y > -Vimbledrop.Scenes.GameScene.BoxHalfHeight + 29);
    }
}

/*
 * Plays games on a GameWorld and steps simulated time with Frames, Seconds and RunUntil, then
 * reads the outcome from the game manager, the popup list and the stored logs. Besides the loss
 * itself it covers the revival by the hammer, a bot that has to refill an empty line, and drop
 * keys pressed under a popup. Each test owns its world and disposes it at the end.
 */
using System.Numerics;
using Vimbledrop.Automation;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

/// <summary>When a game ends, how often, and what the field looks like after the hammer.</summary>
public class LossRuleTests
{
    /// <summary>A still ball of level 1 resting just above the top line, held there without gravity.</summary>
    private static ObjectScript RestingAboveTheLine(GameWorld w, float x = 0, float delay = 0)
    {
        // Index 0 is used for both the width and the prefab, so they belong to the same ball. Half
        // the width plus 5 puts its lower edge 5 units above the line.
        float width = Vimbledrop.Game.ObjectScript.LevelWidths[0];
        var at = new Vector2(x, w.Gm.m_topLine.anchoredPosition.Y + width / 2 + 5);
        var ball = PrefabPool.Instance.m_fruits[0].Instantiate<ObjectScript>(new Vector3(at, 0), w.Gm.m_parentObjects);
        ball.SetPlaceObject();
        ball.ActivateObject(delay);
        // Without gravity and speed the ball cannot fall below the line, which would take away the
        // reason for the loss.
        ball.m_rigidbody.gravityScale = 0;
        ball.m_rigidbody.velocity = Vector2.Zero;
        return ball;
    }

    [Fact]
    public void A_ball_made_by_a_merge_just_before_the_loss_stays_frozen_and_the_game_ends_once()
    {
        using var w = new GameWorld(ads: "off");
        w.DropAt(0);
        RestingAboveTheLine(w, -100);
        // Made by a merge: it takes part only after the merge's short delay, which the loss overtakes.
        var made = RestingAboveTheLine(w, 100, ObjectScript.MERGE_ACTIVATE_DELAY);
        Assert.True(w.RunUntil(() => w.Gm.m_gameState == GameState.WaitForRevive, 1));
        // Leaves time for a second loss to show. One game over, one popup and one daily log prove
        // that the ending ran once.
        w.Seconds(8);
        Assert.Equal(1, w.Gm.GamesOver);
        Assert.Single(TXPopup.listPopup);
        Assert.IsType<PopupLose>(TXPopup.listPopup[0]);
        // Eight seconds are far more than the merge delay, so the ball was stopped by the loss and
        // is not merely still waiting.
        Assert.False(made.isActive);
        Assert.Single(w.Data.DailyLogs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_hammer_a_ball_waits_on_the_line_even_when_the_game_ended_before_it_came_in(bool hitTheDroppedBall)
    {
        using var w = new GameWorld();
        var other = w.Spawn(3, new Vector2(-200, -300));
        w.DropAt(100);
        var dropped = w.Gm.m_curObject!;
        Assert.Equal(GameState.WaitForDrop, w.Gm.m_gameState);
        // The state is still WaitForDrop and m_curObject is still the dropped ball, so the revival
        // starts with nothing waiting on the line.
        w.Gm.SetLose(); // before the next ball came onto the line
        Assert.True(w.RunUntil(() => TXPopup.FindPopup<PopupHammer>() != null, 5));
        TXPopup.FindPopup<PopupHammer>()!.Close();
        w.Gm.SetRevive(); // as the watched video does
        w.Seconds(0.5f);
        w.Gm.HammerHit(hitTheDroppedBall ? dropped : other);
        Assert.True(w.RunUntil(() => w.Gm.m_gameState == GameState.WaitForMouseDown, 2));
        var waiting = w.Gm.m_curObject;
        Assert.NotNull(waiting);
        // A leftover reference to the dropped ball would also be non-null, so the waiting ball
        // must be a different object.
        Assert.NotSame(dropped, waiting);
        Assert.Equal(w.Gm.m_dropLine.transform, waiting!.transform.parent);
        Assert.False(waiting.isActive);
        // Checked only when the hammer hit the other ball, since the dropped one is otherwise the
        // target.
        if (!hitTheDroppedBall) Assert.Equal(Vector3.One, dropped.transform.localScale);
        int drops = w.Gm.DropCount;
        w.DropAt(-100);
        Assert.Equal(drops + 1, w.Gm.DropCount); // the first press drops
    }

    [Fact]
    public void The_bot_brings_in_a_ball_when_the_line_is_empty_and_keeps_playing()
    {
        using var w = new GameWorld(ads: "off");
        var waiting = w.Gm.m_curObject!;
        // Destroying the ball and clearing the reference by hand leaves a running game with an
        // empty line, which the bot must get out of by itself.
        EngineObject.Destroy(waiting.gameObject);
        w.Gm.m_curObject = null;
        w.Frames(1);
        var bot = new AutoplayBot(3);
        w.Host.AddDriver(bot);
        w.Seconds(10);
        Assert.True(bot.Drops >= 3, $"the bot dropped {bot.Drops} balls");
        Assert.True(w.Gm.DropCount >= 3);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Down)]
    public void A_drop_key_pressed_under_a_popup_is_forgotten(Key key)
    {
        using var w = new GameWorld();
        // Waits until the ball has grown to nearly full size, so that a missing drop is owed to
        // the popup and not to a ball that is not ready.
        Assert.True(w.RunUntil(() => w.Gm.m_curObject != null && w.Gm.m_curObject.transform.localScale.X > 0.99f, 2));
        var popup = TXPopup.Create<TestPopup>(TestPopup.Template(), w.Gm.m_parentPopup)!;
        w.Frames(1);
        w.Host.Input.KeyPress(key);
        w.Frames(2);
        popup.Close();
        // A press remembered from under the popup would cause its drop within these two seconds.
        w.Seconds(2);
        Assert.Equal(0, w.Gm.DropCount);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
        w.Host.Input.KeyPress(key); // with the popup gone the same key drops
        w.Seconds(0.2f);
        Assert.Equal(1, w.Gm.DropCount);
    }
}

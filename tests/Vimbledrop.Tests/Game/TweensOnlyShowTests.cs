using System.Numerics;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

/// <summary>
/// The play field's tweens only show what its rules decided: with every tween killed after each
/// frame (nothing animates, no delayed call ever runs) the game still goes from turn to turn,
/// merges, ends and offers its popup at the same moments.
/// </summary>
public class TweensOnlyShowTests
{
    private static void Frames(GameWorld w, int n)
    {
        for (int i = 0; i < n; i++)
        {
            w.Frames(1);
            w.Host.Tweener.KillAll();
        }
    }

    private static void Drop(GameWorld w, float x)
    {
        for (int i = 0; i < 120 && w.Gm.m_gameState != GameState.WaitForMouseDown; i++) Frames(w, 1);
        Assert.True(w.Gm.PressBox());
        Assert.True(w.Gm.AimTo(x));
        Assert.True(w.Gm.Release());
        Frames(w, 1);
    }

    [Fact]
    public void Without_tweens_the_turns_go_on_and_a_merged_ball_takes_part()
    {
        using var w = new GameWorld(ads: "off");
        for (int i = 0; i < 6; i++) Drop(w, -200 + i * 80);
        Assert.Equal(6, w.Gm.DropCount);
        // The next ball comes in without the fallback's delayed call, and the exchange ends without its tween.
        Frames(w, 60);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);

        var a = w.Spawn(4, new Vector2(200, -300));
        var b = w.Spawn(4, new Vector2(200, -180));
        int merges = w.Gm.MergeCount;
        Frames(w, 30);
        Assert.True(w.Gm.MergeCount > merges);
        Assert.Contains(w.Balls(), ball => ball.m_level == 5 && ball.isActive && ball.m_rigidbody.gravityScale == 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_over_offers_its_popup_at_the_same_frame_with_or_without_tweens(bool killTweens)
    {
        using var w = new GameWorld(ads: "off");
        Drop(w, 0);
        w.Gm.SetLose();
        // The shake and the pause after it are the turn's to count, so the popup is made at the same
        // frame either way; it joins the open ones when it starts, a frame after it is made.
        int opened = -1, shown = -1;
        for (int frame = 1; frame <= 200 && shown < 0; frame++)
        {
            if (killTweens) Frames(w, 1);
            else w.Frames(1);
            if (opened < 0 && w.Gm.LosePopupsOpened > 0) opened = frame;
            if (TXPopup.FindPopup<PopupLose>() != null) shown = frame;
        }
        Assert.Equal((121, 122), (opened, shown));
        Assert.Equal(GameState.WaitForRevive, w.Gm.m_gameState);
    }
}

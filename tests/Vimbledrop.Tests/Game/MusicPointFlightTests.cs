/*
 * Checks when earned coins start their flight: they are held back while a popup covers their
 * target in the menu, and leave at once when the target is inside the popup.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

public class MusicPointFlightTests
{
    /// <summary>
    /// Searches every loaded scene, so a coin is counted whatever parent it was given.
    /// </summary>
    private static int Flying() => SceneManager.LoadedScenes.Sum(s => s.Roots.Sum(r => r.GetComponentsInChildren<PointScript>().Count));

    [Fact]
    public void Coins_earned_in_the_pause_popup_fly_to_the_menu_only_after_it_closes()
    {
        using var w = new GameWorld();
        w.Gm.OnClickPause();
        w.Seconds(0.5f);
        var pause = TXPopup.FindPopup<PopupPause>()!;
        var points = w.Data.MusicPoint;
        pause.OnClickYoutube();
        w.Seconds(2);
        // The points are credited straight away; only the flight waits for the popup to close.
        Assert.True(w.Data.MusicPoint > points);
        Assert.Equal(0, Flying());

        pause.OnClickResume();
        Assert.True(w.RunUntil(() => Flying() > 0, 1));
        Assert.Equal(0, TXPopup.GetPopupCount());
    }

    [Fact]
    public void Coins_for_a_target_inside_a_popup_fly_at_once()
    {
        using var w = new GameWorld();
        w.Gm.OnClickPause();
        w.Seconds(0.5f);
        w.Gm.GetMusicPoint(10, TXPopup.listPopup[0].transform);
        w.Frames(1);
        Assert.Equal(1, Flying());
    }
}

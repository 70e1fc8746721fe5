/*
 * Starts the game on a backend that records which textures are asked for, and checks which popup
 * pictures are requested at start-up and which only once the side menu opens. The recorder must be
 * in place before the scene starts, so the world is created with start: false and Host.Start is
 * called by hand.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class PopupPrewarmTests
{
    [Fact]
    public void Every_popup_is_built_ahead_but_the_side_menu_popups_pictures_wait_for_the_menu()
    {
        using var w = new GameWorld(start: false);
        // A backend that loads pictures lazily, as the window does.
        var log = new PrefetchLog(w.Backend);
        Graphics.Backend = log;
        w.Host.Start(GameScene.Name);
        w.Seconds(1);

        var pool = PrefabPool.Instance;
        Template?[] all = [pool.m_popupPause, pool.m_popupSetting, pool.m_popupRanking, pool.m_popupLose, pool.m_popupHammer, pool.m_popupReview, pool.m_popupArchive, pool.m_popupSkin, pool.m_popupMusic];
        Assert.All(all, t => Assert.True(t!.IsPrewarmed, t.Name));
        int Id(string sprite) => Sprite.Load(sprite).texture.Id;
        var previews = SkinSprites.Pictures("halloween").Select(s => s!.texture.Id).ToList();
        // Pause (a key opens it), game over, the hammer offer and the review ask: ready at once.
        Assert.Contains(Id("icon_language"), log.Asked);
        Assert.Contains(Id("hammer"), log.Asked);
        Assert.Contains(Id("star"), log.Asked);
        // The skin popup is already prewarmed at this point, yet none of its preview textures has
        // been asked for.
        Assert.DoesNotContain(log.Asked, previews.Contains);
        Assert.DoesNotContain(Id("icon_lock"), log.Asked);

        // No frame is run between this call and the checks below, so the requests have to be made
        // inside it.
        w.Gm.OnClickMenuOpen();
        Assert.Contains(previews[7], log.Asked);
        Assert.Contains(Id("icon_lock"), log.Asked);
    }
}

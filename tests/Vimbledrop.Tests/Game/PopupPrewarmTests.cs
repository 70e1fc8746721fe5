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
        var ahead = pool.Popups.Where(s => s.WarmUp != PopupWarmUp.None).ToList();
        Assert.Equal(9, ahead.Count);
        Assert.All(ahead, s => Assert.True(s.Template!.IsPrewarmed, s.Name));
        // Each one's texts, noted where popups open, were handed over to be shaped and drawn into the atlases.
        Assert.All(ahead, s => Assert.NotEmpty(s.Template!.Texts));
        Assert.All(ahead.SelectMany(s => s.Template!.Texts), t => Assert.Contains(t, log.Prepared));
        int Id(string sprite) => Sprite.Load(sprite).texture.Id;
        var previews = SkinSprites.Pictures("halloween").Select(s => s!.texture.Id).ToList();
        // Pause (a key opens it), game over, the hammer offer and the review ask: ready at once.
        Assert.Contains(Id("icon_language"), log.Asked);
        Assert.Contains(Id("hammer"), log.Asked);
        Assert.Contains(Id("star"), log.Asked);
        Assert.DoesNotContain(log.Asked, previews.Contains);
        Assert.DoesNotContain(Id("icon_lock"), log.Asked);

        w.Gm.OnClickMenuOpen();
        Assert.Contains(previews[7], log.Asked);
        Assert.Contains(Id("icon_lock"), log.Asked);
    }
}

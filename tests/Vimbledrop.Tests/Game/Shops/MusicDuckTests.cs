/*
 * Checks that the Lose effect's dip in the music volume works from the music setting, not from the
 * volume of the moment. At setting 100 the source plays at 0.6 and dips to 0.24, 40 percent of
 * that.
 */
using Vimbledrop.Audio;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Shops;

public class MusicDuckTests
{
    [Fact]
    public void A_second_duck_during_the_first_ends_at_the_setting_not_at_a_dip()
    {
        using var w = new GameWorld();
        var sfx = SFXManager.Instance;
        sfx.PlayEffectFadeBGM("Lose");
        w.Seconds(0.5f);
        sfx.PlayEffectFadeBGM("Lose");
        w.Seconds(0.99f);
        Assert.Equal(0.24f, sfx.musicSource!.volume, 2);
        w.Seconds(1.2f);
        Assert.Equal(0.6f, sfx.musicSource.volume, 3);
    }

    [Fact]
    public void Music_switched_off_during_a_duck_stays_off_and_on_again_it_follows_the_duck()
    {
        using var w = new GameWorld();
        var sfx = SFXManager.Instance;
        sfx.PlayEffectFadeBGM("Lose");
        w.Seconds(0.5f);
        w.Data.MusicVolumn = 0;
        w.Seconds(0.2f);
        Assert.Equal(0f, sfx.musicSource!.volume);
        w.Seconds(2f);
        Assert.Equal(0f, sfx.musicSource.volume);
        // The duck ended during the 2.7 seconds since it began, so the full 0.6 is back without
        // another frame.
        w.Data.MusicVolumn = 100;
        Assert.Equal(0.6f, sfx.musicSource.volume, 3);
    }
}

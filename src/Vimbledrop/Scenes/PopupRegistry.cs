using System.Collections.Immutable;
using Vimbledrop.Engine.Core;
using Vimbledrop.Game;
using Vimbledrop.UI;

namespace Vimbledrop.Scenes;

/// <summary>
/// Every popup of the game, one line each: its class, how its template is built, when the template
/// is built ahead and what the autoplay bot presses on it. The prefab pool is filled from here, the
/// warm-up and the bot read it, and the tests that look at every popup walk it. A new popup is its
/// class, its template, its terms and one line here.
/// </summary>
public static class PopupRegistry
{
    /// <param name="Kind">The popup's class.</param>
    /// <param name="Build">Makes its template (named as the pool names the popup).</param>
    /// <param name="WarmUp">When the template is built ahead.</param>
    /// <param name="BotPress">The handler the autoplay bot presses on it; null: the back key.</param>
    public sealed record Entry(Type Kind, Func<Template> Build, PopupWarmUp WarmUp, string? BotPress);

    public static ImmutableArray<Entry> All { get; } =
    [
        new(typeof(PopupPause), () => Popups.Pause(), PopupWarmUp.AtOnce, nameof(PopupPause.OnClickResume)),
        new(typeof(PopupPause), () => Popups.Pause(settings: true), PopupWarmUp.AtOnce, nameof(PopupPause.OnClickResume)),
        new(typeof(PopupRanking), RankingPopups.Ranking, PopupWarmUp.AtOnce, null),
        new(typeof(PopupLose), Popups.Lose, PopupWarmUp.AtOnce, nameof(PopupLose.OnClickReplay)),
        new(typeof(PopupHammer), Popups.Hammer, PopupWarmUp.AtOnce, nameof(PopupHammer.OnClickRevive)),
        new(typeof(PopupReview), Popups.Review, PopupWarmUp.AtOnce, nameof(PopupReview.OnClickLater)),
        new(typeof(PopupArchive), RankingPopups.Archive, PopupWarmUp.OnMenu, null),
        new(typeof(PopupSkin), SkinPopupTemplate.Build, PopupWarmUp.OnMenu, null),
        new(typeof(PopupMusic), MusicPopupTemplate.Build, PopupWarmUp.OnMenu, null),
        new(typeof(PopupDailyResult), DropGameLayout.Result, PopupWarmUp.None, null),
    ];

    /// <summary>The entry of an open popup's class (the first, for a class with two templates); null for a popup not listed.</summary>
    public static Entry? Of(TXPopup popup)
    {
        var kind = popup.GetType();
        foreach (var entry in All)
            if (entry.Kind == kind) return entry;
        return null;
    }

    /// <summary>Puts every popup's template into the pool.</summary>
    public static void Fill(PrefabPool pool)
    {
        foreach (var entry in All) pool.AddPopup(entry.Build(), entry.WarmUp);
    }
}

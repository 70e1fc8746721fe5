using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>
/// What a house video shows, built by the game under the player's full-screen canvas. The player
/// keeps the clock, the reward and the buttons' handlers; the view draws the moment it is told.
/// </summary>
public interface IHouseVideoView
{
    /// <summary>The frame in canvas units; it fits inside the window, the backdrop fills the rest.</summary>
    Vector2 Size { get; }

    /// <summary>The video itself: a tap on it is a click.</summary>
    Button Backdrop { get; }
    Button Skip { get; }

    /// <summary>Hidden until the reward is earned.</summary>
    Button Close { get; }

    /// <summary>Draws the video at <paramref name="seconds"/> of play; <paramref name="progress"/> runs 0…1 over its length.</summary>
    void Show(float seconds, float progress);

    /// <summary>Whole seconds left until the reward; called when the number changes.</summary>
    void ShowSecondsLeft(int seconds);

    /// <summary>The reward is earned: the countdown and skip button give way to the close button.</summary>
    void ShowRewarded();
}

/// <summary>Builds a view under <paramref name="root"/> for a video of <paramref name="duration"/> seconds.</summary>
public delegate IHouseVideoView HouseVideoViewFactory(RectTransform root, float duration);

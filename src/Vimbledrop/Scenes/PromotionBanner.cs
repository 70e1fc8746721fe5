/*
 * Builds the banner's object tree and hands its parts to a CrossPromotion component on the root.
 * Build creates the shadow, frame, picture and video first, since the component's fields refer to
 * them, and turns the frame into the button, which is why the frame must stay a raycast target.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform.Video;
using Vimbledrop.Engine.UI;
using Vimbledrop.UI;

namespace Vimbledrop.Scenes;

/// <summary>The cross-promotion banner: a rounded white frame with the promotion's picture and video inside; the whole banner is the tap area.</summary>
public static class PromotionBanner
{
    public const string HANDLER = "OnClickPromotion";

    public static CrossPromotion Build(Transform parent, Vector2 pos, Vector2 size, string placement)
    {
        var root = Ui.Rect("CrossPromotion", parent, pos, size);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        Ui.Shadow(root, Vector2.Zero, size, 0.25f);
        var frame = Ui.Panel("Frame", root, Vector2.Zero, size, Color.White, border: 28, scale: 0.6f);
        frame.raycastTarget = true;
        // Both images are centred and 16 smaller than the banner, so 8 units of frame show on each
        // side.
        var inner = size - new Vector2(16, 16);
        var picture = Ui.Image("Picture", root, null, Vector2.Zero, inner);
        picture.coverAspect = true;
        var video = Ui.Image("Video", root, null, Vector2.Zero, inner);
        video.coverAspect = true;
        // Starts disabled so that the video image, which has no picture yet, does not cover the
        // one beneath it.
        video.enabled = false;
        var player = video.gameObject.AddComponent<VideoPlayer>(v => v.targetImage = video);
        var button = Ui.MakeButton(frame.gameObject);
        button.pressedScale = 0.97f;
        return root.gameObject.AddComponent<CrossPromotion>(c =>
        {
            c.m_canvasGroup = group;
            c.m_videoPlayer = player;
            c.m_videoButton = button;
            c.m_picture = picture;
            c.m_placement = placement;
        });
    }
}

/*
 * Runs the rating popup in two stages: the rating panel, then, after a low score, a message panel
 * that fades in over it. Sending feedback or choosing a high score sets isReview, while leaving by
 * "later" or the back button only sets a countdown of 3.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Online;
using Vimbledrop.Services;

namespace Vimbledrop.UI;

/// <summary>Asks for a rating: a high one opens the store page, a low one asks what to improve, "later" asks again in three replays.</summary>
public sealed class PopupReview : TXPopup
{
    public CanvasGroup m_cgReview = null!;
    public CanvasGroup m_cgMessage = null!;
    public InputField m_txtMessage = null!;
    public int m_score;

    public void OnClickHighScore()
    {
        if (isClosing) return;
        GameData.Instance.isReview = true;
        UrlOpener.Open(Define.ReviewUrl);
        Analytics.LogEvent("ReviewHigh");
        Close();
    }

    /// <summary>
    /// Keeps the rating in m_score until OnClickSendMail sends it with the text.
    /// </summary>
    public void OnClickLowScore(int rating)
    {
        if (isClosing) return;
        m_score = rating;
        // Blocks a second rating during the 0.25 s fade, which would start the tweens again.
        m_cgReview.interactable = false;
        m_cgReview.TweenAlpha(0, 0.25f).OnComplete(() =>
        {
            m_cgReview.gameObject.SetActive(false);
            m_cgMessage.TweenAlpha(1, 0.15f).OnComplete(() =>
            {
                // Input is enabled only once the panel is fully visible, about 0.4 s after the
                // click.
                m_cgMessage.interactable = true;
                m_cgMessage.blocksRaycasts = true;
                m_txtMessage.Focus();
            });
        });
    }

    public void OnClickSendMail()
    {
        if (isClosing) return;
        GameData.Instance.isReview = true;
        var body = m_txtMessage.text;
        // An empty message sends and logs nothing, yet the review still counts as done.
        if (!string.IsNullOrEmpty(body))
        {
            FeedbackService.Send(m_score, body);
            Analytics.LogEvent("ReviewLow");
        }
        Close();
    }

    public void OnClickLater()
    {
        if (isClosing) return;
        GameData.Instance.isReviewLater = 3;
        Close();
    }

    public override void OnBackButtonPressed() => OnClickLater();
}

/*
 * Shows the finished game's score and picture, then leads on to a replay, the ranking, sharing or
 * the review popup. Start reads both scores from GameData, adds the score to the daily log and
 * calls RankingService, while the picture arrives separately through SetCapture. That texture
 * belongs to this popup until OnDestroy releases it, and the image and sharing both use it. Replay
 * and the back button take one path, which either closes the popup and restarts the game or opens
 * the review popup.
 */
using System.Globalization;
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Online;

namespace Vimbledrop.UI;

/// <summary>The game-over popup: the picture of the box, the score counted up, replay, ranking and share.</summary>
public sealed class PopupLose : TXPopup
{
    public const float COUNT_DELAY = 0.25f, COUNT_DURATION = 1f;

    public Text m_nowScore = null!;
    public Texture2D? m_texture;
    public Image m_capture = null!;
    /// <summary>Shown when this game set a new best.</summary>
    public GameObject? m_newBest;
    public Text? m_best;

    protected override void Start()
    {
        base.Start();
        var data = GameData.Instance;
        var score = data.NowScore;
        // Set by hand because the count waits COUNT_DELAY before it starts; it then ends 1.25
        // seconds after the popup opens.
        m_nowScore.text = "0";
        Tweens.Count(0, score, COUNT_DURATION, v => m_nowScore.text = v.ToString(Define.numFormat))
            .SetDelay(COUNT_DELAY).SetEase(Ease.OutQuad).SetTarget(m_nowScore);
        if (m_best != null) m_best.text = data.Highscore.ToString(Define.numFormat);
        // Equalling the stored best also shows the mark; the first test keeps it hidden for 0
        // against a best of 0.
        m_newBest?.SetActive(score > 0 && score >= data.Highscore);
        data.AddDailyLog(score);
        RankingService.SetRank();
    }

    public void SetCapture(Texture2D? texture)
    {
        m_texture = texture;
        // Without a picture the image keeps its current sprite and colour.
        if (texture != null)
        {
            m_capture.sprite = new Sprite("capture", texture, new Vector4(0, 0, texture.width, texture.height));
            m_capture.color = Color.White;
        }
    }

    /// <summary>The popup owns the picture: it goes (texture and pixels) when the popup does.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_texture?.Release();
        m_texture = null;
    }

    public void OnClickShare()
    {
        var text = "Score: " + GameData.Instance.NowScore.ToString(Define.numFormat) + "!!" + "\n" + Define.ShareLink;
        TXNative.ShareImageNative(text, m_texture, (result, file) =>
        {
            if (result != ShareResult.NotShared) Toast.Show(ShareMessage(file));
        });
    }

    /// <summary>"Saved to …, link copied", or "Link copied" when no picture was saved.</summary>
    public static string ShareMessage(string file) => file.Length > 0
        ? string.Format(CultureInfo.CurrentCulture, Localization.GetTranslation(Terms.Share_Saved), Toast.ShortPath(file))
        : Localization.GetTranslation(Terms.Share_Copied);

    public static void OnClickRank()
    {
        var gm = GameManager.Instance;
        var template = PrefabPool.Instance.m_popupRanking;
        if (gm == null || template is null) { Log.Warning("The ranking popup is not available in this build"); return; }
        Create<TXPopup>(template, gm.m_parentPopup);
    }

    public void OnClickReplay()
    {
        if (isClosing) return;
        var data = GameData.Instance;
        // Lowered before the test, on each accepted click: with isReview false, 2 becomes 1 and
        // replays, while 1 becomes 0 and opens the review popup, leaving this one open.
        data.isReviewLater -= 1;
        var gm = GameManager.Instance;
        if (data.isReview || data.isReviewLater > 0)
        {
            Close();
            gm?.ResetGame();
            gm?.InitGame();
            if (gm != null) gm.Replays++;
            return;
        }
        var review = PrefabPool.Instance.m_popupReview;
        if (gm != null && review is not null) Create<PopupReview>(review, gm.m_parentPopup);
    }

    public override void OnBackButtonPressed() => OnClickReplay();
}

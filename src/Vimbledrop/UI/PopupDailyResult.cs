using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Online;

namespace Vimbledrop.UI;

/// <summary>The end of a daily drop: how it ended, the score counted up, the day's best, replay and back to the title.</summary>
public sealed class PopupDailyResult : TXPopup
{
    public const float COUNT_DELAY = 0.25f, COUNT_DURATION = 0.9f;

    public Text m_caption = null!;
    public Text m_nowScore = null!;
    public Text m_best = null!;
    public Text? m_date;
    public GameObject? m_newBest;

    /// <summary>"Watch": the game just played, shown once its replay is kept.</summary>
    public GameObject? m_watch;

    private DailyDrop? _daily;

    public void Show(DailyDrop daily)
    {
        _daily = daily;
        var score = GameData.Instance.NowScore;
        m_caption.text = Localization.GetTranslation(daily.End == DailyEnd.Topped ? Terms.Daily_Topped : Terms.Daily_Done);
        m_nowScore.text = "0";
        Tweens.Count(0, score, COUNT_DURATION, v => m_nowScore.text = v.ToString(Define.numFormat))
            .SetDelay(COUNT_DELAY).SetEase(Ease.OutQuad).SetTarget(m_nowScore);
        m_best.text = daily.Best.ToString(Define.numFormat);
        m_newBest?.SetActive(daily.NewBest && score > 0);
        if (m_date != null && daily.m_date != null) m_date.text = daily.m_date.text;
        m_watch?.SetActive(daily.m_gm.PlayLog?.CanWatch(WatchChoice.LastGame) == true);
        SendBest(daily.DateKey);
    }

    /// <summary>
    /// The day's best (perhaps of an earlier game today) goes to the online list with its recording;
    /// once the service has it, the next ranking popup asks for the day's list afresh. Offline
    /// nothing is sent, and a failure says nothing.
    /// </summary>
    public static void SendBest(string dateKey) =>
        RankingService.SetDaily(dateKey, DailyDrop.BestOf(dateKey), taken =>
        {
            var data = GameData.Instance;
            if (taken && data.DailyFetch != RankingFetch.Loading) data.RecentDailyTime = DateTime.MinValue;
        });

    public void OnClickReplay()
    {
        if (isClosing) return;
        _daily?.Replay();
        Close();
    }

    /// <summary>Opens the game just played, to be watched in a window of its own.</summary>
    public void OnClickWatch()
    {
        if (isClosing) return;
        _daily?.m_gm.PlayLog?.Watch(WatchChoice.LastGame);
    }

    public void OnClickTitle()
    {
        if (isClosing) return;
        // Set by hand because this path loads a scene instead of calling Close; further taps on
        // either button then return early.
        isClosing = true;
        SceneManager.LoadScene(Define.SCENE_TITLE);
    }

    public override void OnBackButtonPressed() => OnClickTitle();
}

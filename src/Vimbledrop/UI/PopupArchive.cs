using Vimbledrop.Game;
using System.Globalization;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Engine.UI;
using Vimbledrop.Online;

namespace Vimbledrop.UI;

/// <summary>
/// The player's record book: how many balls of levels 6 to 11 they have made, a chart of the
/// logged games' scores and the list of the last 30 games. The level-11 count is the player's value
/// in the archive ranking, fetched at most every 10 minutes (the time is shared with the ranking
/// popup) and otherwise taken from the device.
/// </summary>
public sealed class PopupArchive : TXPopup
{
    public static readonly TimeSpan FETCH_INTERVAL = TimeSpan.FromMinutes(10);
    public const string WAITING = "...";

    public CustomListAdapter m_scoreList = null!;
    public List<int> m_items = new();
    /// <summary>Index 0 to 4: merge counts of levels 6 to 10; index 5: level 11.</summary>
    public List<Text> m_counts = new();
    public bool isScrolling;
    public ScoreChart? m_chart;

    /// <summary>"Watch your best game": shown while a best game is kept.</summary>
    public GameObject? m_watchBest;

    private Scrollbar? Bar => m_scoreList.Parameters.Scrollbar;

    protected override void Start()
    {
        base.Start();
        m_scoreList.KeyboardEnabled = () => listPopup.Count > 0 && listPopup[^1] == this && !isClosing;
        if (Bar != null) Bar.onValueChanged += ScrollPositionChanged;
        InitScoreData();
        InitArchiveData();
        m_chart?.Show(GameData.Instance.DailyLogs);
        m_watchBest?.SetActive(GameManager.Instance?.PlayLog?.CanWatch(WatchChoice.BestGame) == true);
    }

    private bool IsGone => isClosing || IsDestroyed || gameObject.IsBeingDestroyed;

    public void InitScoreData()
    {
        m_items.Clear();
        for (int i = 0; i < Define.DAILY_LOG_COUNT; i++) m_items.Add(i);
        m_scoreList.StartAdapter(m_items);
        m_scoreList.actionUpdateList += UpdateArchiveList;
        m_scoreList.ScrollPositionChanged += ListPositionChanged;
        if (Bar != null)
        {
            var viewport = m_scoreList.Parameters.Viewport?.rect.height ?? 0;
            Bar.size = viewport / (m_scoreList.Parameters.DefaultItemSize * Define.DAILY_LOG_COUNT);
        }
    }

    public static void UpdateArchiveList(int index, MyListItemViewsHolder holder) => holder.item.GetComponent<RankScript>()?.SetLog(index);

    public void InitArchiveData()
    {
        var data = GameData.Instance;
        for (int level = 6; level <= 10; level++)
        {
            int slot = level - 6;
            data.GetMergeCount(level, count => SetCount(slot, count.ToString(CultureInfo.InvariantCulture)));
        }
        SetCount(5, WAITING);
        RankingService.WithPlayer(GetArchiveData);
    }

    private void SetCount(int slot, string text)
    {
        if (slot < m_counts.Count && m_counts[slot] != null) m_counts[slot].text = text;
    }

    public void GetArchiveData()
    {
        if (IsGone) return;
        var data = GameData.Instance;
        if (GameClock.Now - data.RecentArchiveTime < FETCH_INTERVAL)
        {
            SetCount(5, Prefs.GetInt(Define.KEY_MERGE_COUNT_ + GameData.ARCHIVE_LEVEL, 0).ToString(CultureInfo.InvariantCulture));
            return;
        }
        data.RecentArchiveTime = GameClock.Now;
        RankingService.RequestArchive(reply =>
        {
            if (!RankingService.TryReadRanking(reply, out var rows, out var mine)) return;
            // A negative count is no answer: "..." stays.
            if (mine.score < 0) return;
            // Kept even when the book has closed meanwhile: the next opening (and the ranking) shows it.
            data.m_globalArchiveRanks.Clear();
            data.m_globalArchiveRanks.AddRange(rows);
            data.m_myArchiveRank = mine;
            data.ArchiveFetch = RankingFetch.Loaded;
            if (!IsGone) SetCount(5, mine.score.ToString(CultureInfo.InvariantCulture));
        });
    }

    public void ListPositionChanged(double position)
    {
        if (Bar is null) return;
        isScrolling = true;
        Bar.value = (float)position;
        isScrolling = false;
    }

    public void ScrollPositionChanged(float value)
    {
        if (!isScrolling) m_scoreList.SetNormalizedPosition(value);
    }

    /// <summary>Opens the best game kept, to be watched in a window of its own.</summary>
    public void OnClickWatchBest()
    {
        if (isClosing) return;
        GameManager.Instance?.PlayLog?.Watch(WatchChoice.BestGame);
    }

    public void OnClickClose()
    {
        if (!isClosing) Close();
    }

    public override void OnBackButtonPressed() => OnClickClose();
}

using System.Globalization;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Online;
using Vimbledrop.Protocol;

namespace Vimbledrop.UI;

/// <summary>
/// The online rankings, switched by three tabs: the score ranking, the archive ranking (merges to
/// the top level) and today's daily drop, each a scrolling list of the leading players with the
/// player's own row below it. Each ranking is fetched at most once every 5 minutes, shared by every
/// ranking popup of the run (the daily drop's afresh once the local date has changed); otherwise the
/// rows kept in memory are shown. A daily drop row's button plays that game; the own row's pencil
/// opens the name editor.
/// </summary>
public sealed class PopupRanking : TXPopup
{
    public static readonly TimeSpan FETCH_INTERVAL = TimeSpan.FromMinutes(5);
    public const float MY_SCROLL_DURATION = 1f;
    /// <summary>The own-place button scrolls no further than this item.</summary>
    public const int MY_SCROLL_LAST_INDEX = 98;

    public CustomListAdapter m_scoreList = null!;
    public CustomListAdapter m_archiveList = null!;
    public List<int> m_scoreItems = new();
    public List<int> m_archiveItems = new();
    public Image? m_imgMyScoreRank, m_imgMyArchiveRank;
    public Text? m_txtMyScoreRank, m_txtMyArchiveRank;
    public Text? m_txtMyScoreName, m_txtMyArchiveName;
    public Text? m_txtMyScoreScore, m_txtMyArchiveScore;
    /// <summary>The line each list shows while it has no rows.</summary>
    public GameObject? m_scoreEmpty, m_archiveEmpty;
    public bool isScoreScrolling, isArchiveScrolling, isDailyScrolling;

    /// <summary>Today's daily drop: its list, its own row and the mark saying the own score waits to be checked or was refused.</summary>
    public CustomListAdapter m_dailyList = null!;
    public List<int> m_dailyItems = new();
    public Image? m_imgMyDailyRank;
    public Text? m_txtMyDailyRank, m_txtMyDailyName, m_txtMyDailyScore, m_txtMyDailyMark;
    public GameObject? m_dailyEmpty;

    public const int PAGE_SCORE = 0, PAGE_ARCHIVE = 1, PAGE_DAILY = 2;

    /// <summary>The three pages and their tabs (<see cref="PAGE_SCORE"/>, <see cref="PAGE_ARCHIVE"/>, <see cref="PAGE_DAILY"/>).</summary>
    public GameObject? m_scorePage, m_archivePage, m_dailyPage;
    public Image? m_tabScore, m_tabArchive, m_tabDaily;
    public Color m_tabScoreOn = Color.White, m_tabArchiveOn = Color.White, m_tabDailyOn = Color.White, m_tabOff = Color.White;
    public int m_page;

    /// <summary>The name editor: its panel, the field and the line that says what is wrong.</summary>
    public GameObject? m_nameEditor;
    public InputField? m_nameField;
    public Text? m_nameMessage;

    private bool _scoreHooked, _archiveHooked, _dailyHooked;

    // Whether the daily page waits to be filled until it is shown, and whether a daily drop's game is being fetched to be watched.
    private bool _dailyDue;
    private bool _fetchingReplay;

    private Scrollbar? ScoreBar => m_scoreList.Parameters.Scrollbar;
    private Scrollbar? ArchiveBar => m_archiveList.Parameters.Scrollbar;
    private Scrollbar? DailyBar => m_dailyList.Parameters.Scrollbar;

    public bool IsEditingName => m_nameEditor != null && m_nameEditor.activeSelf;

    protected override void Start()
    {
        base.Start();
        m_scoreList.KeyboardEnabled = () => IsTopmost && !IsEditingName && m_page == PAGE_SCORE;
        m_archiveList.KeyboardEnabled = () => IsTopmost && !IsEditingName && m_page == PAGE_ARCHIVE;
        m_dailyList.KeyboardEnabled = () => IsTopmost && !IsEditingName && m_page == PAGE_DAILY;
        if (ScoreBar != null) ScoreBar.onValueChanged += ScoreScrollPositionChanged;
        if (ArchiveBar != null) ArchiveBar.onValueChanged += ArchiveScrollPositionChanged;
        if (DailyBar != null) DailyBar.onValueChanged += DailyScrollPositionChanged;
        m_nameEditor?.SetActive(false);
        if (m_nameField != null) m_nameField.onTextCut += OnNameCut;
        ShowPage(m_page);
        RankingService.WithPlayer(() =>
        {
            GetScoreData();
            GetArchiveData();
            GetDailyData();
        });
    }

    /// <summary>The key of today's daily drop (the local date), whose list the daily tab shows.</summary>
    public static string TodayKey() => DailyDrop.DateKeyOf(GameClock.Now);

    private bool IsTopmost => listPopup.Count > 0 && listPopup[^1] == this && !isClosing;

    private bool IsGone => isClosing || IsDestroyed || gameObject.IsBeingDestroyed;

    public void GetScoreData()
    {
        if (IsGone) return;
        var data = GameData.Instance;
        // A request in flight fills this popup too when it lands; within 5 minutes of the last one the rows kept are shown.
        if (data.ScoreFetch == RankingFetch.Loading || GameClock.Now - data.RecentRankTime < FETCH_INTERVAL)
        {
            ShowScore();
            return;
        }
        // Set before the answer, so a failed request also holds the next one back.
        data.RecentRankTime = GameClock.Now;
        data.ScoreFetch = RankingFetch.Loading;
        ShowScore();
        RankingService.GetRank(ok =>
        {
            GameData.Instance.ScoreFetch = ok ? RankingFetch.Loaded : RankingFetch.Failed;
            foreach (var popup in OpenRankings()) popup.ShowScore();
        });
    }

    public void GetArchiveData()
    {
        if (IsGone) return;
        var data = GameData.Instance;
        if (data.ArchiveFetch == RankingFetch.Loading || GameClock.Now - data.RecentArchiveTime < FETCH_INTERVAL)
        {
            ShowArchive();
            return;
        }
        data.RecentArchiveTime = GameClock.Now;
        data.ArchiveFetch = RankingFetch.Loading;
        ShowArchive();
        RankingService.GetArchive(ok =>
        {
            GameData.Instance.ArchiveFetch = ok ? RankingFetch.Loaded : RankingFetch.Failed;
            foreach (var popup in OpenRankings()) popup.ShowArchive();
        });
    }

    /// <summary>
    /// Today's daily drop list: from memory within 5 minutes of the last request for today,
    /// otherwise (or once the date has changed) asked for afresh.
    /// </summary>
    public void GetDailyData()
    {
        if (IsGone) return;
        var data = GameData.Instance;
        var today = TodayKey();
        if (data.m_dailyAskedDate == today && (data.DailyFetch == RankingFetch.Loading || GameClock.Now - data.RecentDailyTime < FETCH_INTERVAL))
        {
            ShowDaily();
            return;
        }
        data.RecentDailyTime = GameClock.Now;
        data.m_dailyAskedDate = today;
        data.DailyFetch = RankingFetch.Loading;
        ShowDaily();
        RankingService.GetDaily(today, ok =>
        {
            var d = GameData.Instance;
            // A request for a later day sent meanwhile keeps its own standing.
            if (d.m_dailyAskedDate == today) d.DailyFetch = ok ? RankingFetch.Loaded : RankingFetch.Failed;
            foreach (var popup in OpenRankings()) popup.ShowDaily();
        });
    }

    /// <summary>Every ranking popup still open (a reply fills them all, not only the one that asked).</summary>
    public static IEnumerable<PopupRanking> OpenRankings() =>
        listPopup.Select(p => p.GetComponent<PopupRanking>()).OfType<PopupRanking>().Where(p => !p.IsGone).ToList();

    /// <summary>The score page as the request stands: the rows, or while there are none, the line saying why.</summary>
    public void ShowScore() => Show(GameData.Instance.ScoreFetch, GameData.Instance.m_globalScoreRanks.Count, InitScore,
        m_scoreList, m_scoreItems, ref _scoreHooked, UpdateScoreList, ScoreListPositionChanged, m_scoreEmpty);

    public void ShowArchive() => Show(GameData.Instance.ArchiveFetch, GameData.Instance.m_globalArchiveRanks.Count, InitArchive,
        m_archiveList, m_archiveItems, ref _archiveHooked, UpdateArchiveList, ArchiveListPositionChanged, m_archiveEmpty);

    /// <summary>
    /// The daily page as today's request stands; rows of another day are never shown as today's. It
    /// is filled when it is shown: an opening on another tab builds no daily rows.
    /// </summary>
    public void ShowDaily()
    {
        if (m_page != PAGE_DAILY)
        {
            _dailyDue = true;
            return;
        }
        _dailyDue = false;
        var data = GameData.Instance;
        var today = TodayKey();
        Show(data.m_dailyAskedDate == today ? data.DailyFetch : RankingFetch.None, data.m_dailyRankDate == today ? data.m_globalDailyRanks.Count : 0, InitDaily,
            m_dailyList, m_dailyItems, ref _dailyHooked, UpdateDailyList, DailyListPositionChanged, m_dailyEmpty);
    }

    private static void Show(RankingFetch fetch, int rows, Action init, CustomListAdapter list, List<int> items, ref bool hooked,
        Action<int, MyListItemViewsHolder> fill, Action<double> moved, GameObject? empty)
    {
        if (rows > 0 || fetch is RankingFetch.None or RankingFetch.Loaded)
        {
            init();
            return;
        }
        Fill(list, items, 0, ref hooked, fill, moved, empty, fetch == RankingFetch.Loading ? Terms.Ranking_Loading : Terms.Ranking_Unreachable);
    }

    public void InitScore()
    {
        var data = GameData.Instance;
        Fill(m_scoreList, m_scoreItems, data.m_globalScoreRanks.Count, ref _scoreHooked, UpdateScoreList, ScoreListPositionChanged, m_scoreEmpty, Terms.Ranking_Empty);
        SetMine(data.m_myScoreRank, m_imgMyScoreRank, m_txtMyScoreRank, m_txtMyScoreName, m_txtMyScoreScore, SpritePool.Instance.m_rankScoreMine);
    }

    public void InitArchive()
    {
        var data = GameData.Instance;
        Fill(m_archiveList, m_archiveItems, data.m_globalArchiveRanks.Count, ref _archiveHooked, UpdateArchiveList, ArchiveListPositionChanged, m_archiveEmpty, Terms.Archive_Ranking_Empty);
        SetMine(data.m_myArchiveRank, m_imgMyArchiveRank, m_txtMyArchiveRank, m_txtMyArchiveName, m_txtMyArchiveScore, SpritePool.Instance.m_rankArchiveMine);
    }

    public void InitDaily()
    {
        var data = GameData.Instance;
        bool today = data.m_dailyRankDate == TodayKey();
        Fill(m_dailyList, m_dailyItems, today ? data.m_globalDailyRanks.Count : 0, ref _dailyHooked, UpdateDailyList, DailyListPositionChanged, m_dailyEmpty, Terms.Daily_Ranking_Empty);
        SetMine(today ? data.m_myDailyRank : new GameData.RankObject(0, "", 0), m_imgMyDailyRank, m_txtMyDailyRank, m_txtMyDailyName, m_txtMyDailyScore, SpritePool.Instance.m_rankScoreMine);
        SetMark(today ? data.m_myDailyCheck : ScoreCheck.None);
    }

    /// <summary>How far the own daily row's name moves up while the mark is shown under it.</summary>
    public const float MARK_NAME_LIFT = 20;

    /// <summary>The own daily score's mark: shown while its replay waits to be checked or after it was refused; a listed score needs none.</summary>
    private void SetMark(ScoreCheck check)
    {
        var mark = m_txtMyDailyMark;
        if (mark == null) return;
        var term = MarkTerm(check);
        mark.transform.parent!.gameObject.SetActive(term is not null);
        if (term is not null && mark.GetComponent<LocalizedText>() is { } localized) localized.term = term;
        if (m_txtMyDailyName != null)
        {
            var at = m_txtMyDailyName.rectTransform.anchoredPosition;
            m_txtMyDailyName.rectTransform.anchoredPosition = at with { Y = term is null ? 0 : MARK_NAME_LIFT };
        }
    }

    /// <summary>The term of the own daily score's mark; null when it gets none.</summary>
    public static string? MarkTerm(ScoreCheck check) => check switch
    {
        ScoreCheck.Pending => Terms.Replay_Pending,
        ScoreCheck.Rejected => Terms.Replay_Rejected,
        _ => null,
    };

    private static void Fill(CustomListAdapter list, List<int> items, int n, ref bool hooked,
        Action<int, MyListItemViewsHolder> fill, Action<double> moved, GameObject? empty, string emptyTerm)
    {
        items.Clear();
        for (int i = 0; i < n; i++) items.Add(i);
        list.enabled = true;
        var bar = list.Parameters.Scrollbar;
        // No rows: the line saying so (or why) instead of a blank box with a bar that scrolls nothing.
        bar?.gameObject.SetActive(n > 0);
        empty?.SetActive(n == 0);
        if (n == 0 && empty?.GetComponent<LocalizedText>() is { } line) line.term = emptyTerm;
        list.StartAdapter(items);
        // Added once: a second fill of the same popup must not fill every row twice.
        if (!hooked)
        {
            list.actionUpdateList += fill;
            list.ScrollPositionChanged += moved;
            hooked = true;
        }
        if (bar != null)
        {
            var viewport = list.Parameters.Viewport?.rect.height ?? 0;
            bar.size = n == 0 ? 1f : viewport / (list.Parameters.DefaultItemSize * n);
        }
    }

    private static void SetMine(GameData.RankObject mine, Image? medal, Text? rank, Text? name, Text? score, Sprite? marker)
    {
        var pool = SpritePool.Instance;
        if (medal != null)
            medal.sprite = mine.rank switch { 1 => pool.m_rankGold, 2 => pool.m_rankSilver, 3 => pool.m_rankBronze, _ => marker };
        if (rank != null) rank.text = RankText(mine.rank);
        // Decoded like the list rows, so a name in Hangul reads as Hangul here too.
        if (name != null) name.text = RankScript.ShortName(mine.name);
        if (score != null) score.text = mine.score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The own row's rank: "99+" from 100 on, "-" for a player with no place (a guest, no score yet).</summary>
    public static string RankText(int rank) =>
        rank <= 0 ? "-" : rank >= 100 ? "99+" : rank.ToString(CultureInfo.InvariantCulture);

    public static void UpdateScoreList(int index, MyListItemViewsHolder holder) => holder.item.GetComponent<RankScript>()?.SetScore(index);

    public static void UpdateArchiveList(int index, MyListItemViewsHolder holder) => holder.item.GetComponent<RankScript>()?.SetArchive(index);

    public void UpdateDailyList(int index, MyListItemViewsHolder holder)
    {
        if (holder.item.GetComponent<RankScript>() is not { } row) return;
        row.onWatch = _watchDaily ??= OnClickWatchDaily;
        row.SetDaily(index);
    }

    private Action<int>? _watchDaily;

    /// <summary>
    /// A daily drop row's watch button: the game behind that place of the list is fetched and opened
    /// to be watched, as the record book opens the best game. One fetch at a time; a failed one says
    /// so in a short toast.
    /// </summary>
    public void OnClickWatchDaily(int index)
    {
        var data = GameData.Instance;
        if (isClosing || _fetchingReplay || index < 0 || index >= data.m_globalDailyRanks.Count) return;
        var date = data.m_dailyRankDate;
        int place = data.m_globalDailyRanks[index].rank + 1;
        _fetchingReplay = true;
        RankingService.GetReplay(date, place, replay =>
        {
            _fetchingReplay = false;
            if (IsGone) return;
            if (replay is null || GameManager.Instance?.PlayLog?.WatchFetched(replay) != true)
                Toast.Show(Localization.GetTranslation(Terms.Watch_Unavailable));
        });
    }

    public void ScoreListPositionChanged(double position)
    {
        if (ScoreBar is null) return;
        isScoreScrolling = true;
        ScoreBar.value = (float)position;
        isScoreScrolling = false;
    }

    public void ArchiveListPositionChanged(double position)
    {
        if (ArchiveBar is null) return;
        isArchiveScrolling = true;
        ArchiveBar.value = (float)position;
        isArchiveScrolling = false;
    }

    public void DailyListPositionChanged(double position)
    {
        if (DailyBar is null) return;
        isDailyScrolling = true;
        DailyBar.value = (float)position;
        isDailyScrolling = false;
    }

    public void DailyScrollPositionChanged(float value)
    {
        if (!isDailyScrolling) m_dailyList.SetNormalizedPosition(value);
    }

    public void ScoreScrollPositionChanged(float value)
    {
        if (!isScoreScrolling) m_scoreList.SetNormalizedPosition(value);
    }

    public void ArchiveScrollPositionChanged(float value)
    {
        if (!isArchiveScrolling) m_archiveList.SetNormalizedPosition(value);
    }

    public void OnClickMyScore() => ScrollToMine(m_scoreList, GameData.Instance.m_myScoreRank.rank);

    public void OnClickMyArchive() => ScrollToMine(m_archiveList, GameData.Instance.m_myArchiveRank.rank);

    public void OnClickMyDaily() => ScrollToMine(m_dailyList, GameData.Instance.m_myDailyRank.rank);

    /// <summary>The item of the row that shows the player's place (rank − 1), within the rows there are.</summary>
    public static int MyItemIndex(int rank, int rows) => Math.Clamp(rank - 1, 0, Math.Max(0, Math.Min(MY_SCROLL_LAST_INDEX, rows - 1)));

    private void ScrollToMine(CustomListAdapter list, int rank)
    {
        if (isClosing || !list.IsInitialized || list.GetItemsCount() == 0) return;
        list.SmoothScrollTo(MyItemIndex(rank, list.GetItemsCount()), MY_SCROLL_DURATION, 0.5f, 0.5f);
    }

    public void OnClickTabScore() => ShowPage(0);

    public void OnClickTabArchive() => ShowPage(PAGE_ARCHIVE);

    /// <summary>The daily tab; a popup left open past midnight asks for the new day's list here.</summary>
    public void OnClickTabDaily()
    {
        ShowPage(PAGE_DAILY);
        var asked = GameData.Instance.m_dailyAskedDate;
        if (asked.Length > 0 && asked != TodayKey()) GetDailyData();
    }

    public void ShowPage(int page)
    {
        if (isClosing) return;
        m_page = page is PAGE_ARCHIVE or PAGE_DAILY ? page : PAGE_SCORE;
        m_scorePage?.SetActive(m_page == PAGE_SCORE);
        m_archivePage?.SetActive(m_page == PAGE_ARCHIVE);
        m_dailyPage?.SetActive(m_page == PAGE_DAILY);
        if (m_tabScore != null) m_tabScore.color = m_page == PAGE_SCORE ? m_tabScoreOn : m_tabOff;
        if (m_tabArchive != null) m_tabArchive.color = m_page == PAGE_ARCHIVE ? m_tabArchiveOn : m_tabOff;
        if (m_tabDaily != null) m_tabDaily.color = m_page == PAGE_DAILY ? m_tabDailyOn : m_tabOff;
        if (m_page == PAGE_DAILY && _dailyDue) ShowDaily();
    }

    public void OnClickEditName()
    {
        if (isClosing || m_nameEditor == null) return;
        m_nameEditor.SetActive(true);
        if (m_nameMessage != null) m_nameMessage.text = "";
        if (m_nameField != null)
        {
            m_nameField.text = Prefs_PlayerName();
            m_nameField.Focus();
        }
    }

    private static string Prefs_PlayerName() => Engine.Storage.Prefs.GetString(GameServices.PlayerNameKey, "");

    public void OnClickSaveName()
    {
        if (isClosing || m_nameField == null) return;
        if (!GameServices.ChooseName(m_nameField.text, out var problem))
        {
            if (m_nameMessage != null) m_nameMessage.text = Localization.GetTranslation(ProblemTerm(problem));
            m_nameField.Focus();
            return;
        }
        var name = GameServices.LocalUserName;
        // The next request carries the new name; the own rows show it at once.
        var data = GameData.Instance;
        data.UserName = name;
        data.m_myScoreRank = data.m_myScoreRank with { name = name };
        data.m_myArchiveRank = data.m_myArchiveRank with { name = name };
        data.m_myDailyRank = data.m_myDailyRank with { name = name };
        if (m_txtMyScoreName != null) m_txtMyScoreName.text = RankScript.ShortName(name);
        if (m_txtMyArchiveName != null) m_txtMyArchiveName.text = RankScript.ShortName(name);
        if (m_txtMyDailyName != null) m_txtMyDailyName.text = RankScript.ShortName(name);
        m_nameEditor?.SetActive(false);
        // The service learns the name now (it goes with the best score, the only request that
        // names a player), and both rankings are asked for again so the rows show it too.
        if (GameData.Instance.Highscore > 0) RankingService.SetRank(_ => RefreshAll());
        else RefreshAll();
    }

    private static void RefreshAll()
    {
        var data = GameData.Instance;
        if (data.ScoreFetch != RankingFetch.Loading) data.RecentRankTime = DateTime.MinValue;
        if (data.ArchiveFetch != RankingFetch.Loading) data.RecentArchiveTime = DateTime.MinValue;
        if (data.DailyFetch != RankingFetch.Loading) data.RecentDailyTime = DateTime.MinValue;
        var open = OpenRankings().FirstOrDefault();
        if (open is null) return;
        open.GetScoreData();
        open.GetArchiveData();
        open.GetDailyData();
    }

    // Typed or pasted text past the field's 64 units was cut: said, not silent.
    private void OnNameCut()
    {
        if (m_nameMessage != null) m_nameMessage.text = Localization.GetTranslation(Terms.Name_Cut);
    }

    public static string ProblemTerm(NameProblem problem) => problem switch
    {
        NameProblem.Empty => Terms.Name_Empty,
        NameProblem.TooLong => Terms.Name_Too_Long,
        _ => Terms.Name_Bad_Character,
    };

    public void OnClickCancelName()
    {
        if (m_nameEditor != null) m_nameEditor.SetActive(false);
    }

    protected override void Update()
    {
        if (IsEditingName && IsTopmost && Input.GetKeyDown(Key.Enter)) OnClickSaveName();
        base.Update();
    }

    public void OnClickResume()
    {
        if (!isClosing) Close();
    }

    public override void OnBackButtonPressed()
    {
        if (isClosing) return;
        if (IsEditingName) OnClickCancelName();
        else Close();
    }
}

using System.Globalization;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Protocol;

namespace Vimbledrop.UI;

/// <summary>One row of the ranking lists and of the list of past games.</summary>
public sealed class RankScript : Component
{
    /// <summary>Names longer than this (grapheme clusters) are cut and get "...".</summary>
    public const int NAME_LIMIT = PlayerName.DisplayClusters;
    public const string NO_GAME_DATE = "-----";
    public const string NO_GAME_SCORE = "...";

    public int m_index;
    public Image m_imgRank = null!;
    public Text m_txtRank = null!;
    public Text m_txtName = null!;
    public GameObject m_areaScore = null!;
    public GameObject m_areaArchive = null!;
    public Text m_txtScore = null!;
    public Text m_txtArchive = null!;

    /// <summary>The watch button of a daily drop row (rows of other lists have none).</summary>
    public Button? m_watch;

    /// <summary>What the watch button does with the row's data index (the popup sets it).</summary>
    public Action<int>? onWatch;

    public void SetScore(int index) => SetRanked(index, GameData.Instance.m_globalScoreRanks, archive: false);

    public void SetArchive(int index) => SetRanked(index, GameData.Instance.m_globalArchiveRanks, archive: true);

    /// <summary>A row of the daily drop list: as a score row, with its watch button.</summary>
    public void SetDaily(int index)
    {
        SetRanked(index, GameData.Instance.m_globalDailyRanks, archive: false);
        m_watch?.gameObject.SetActive(index >= 0 && index < GameData.Instance.m_globalDailyRanks.Count);
    }

    /// <summary>The watch button: the row's game, fetched and opened by the popup.</summary>
    public void OnClickWatch() => onWatch?.Invoke(m_index);

    private void SetRanked(int index, List<GameData.RankObject> rows, bool archive)
    {
        m_index = index;
        if (index < 0 || index >= rows.Count) return;
        var row = rows[index];
        m_imgRank.sprite = MedalFor(row.rank);
        m_txtRank.text = ((long)row.rank + 1).ToString(CultureInfo.InvariantCulture);
        m_txtName.text = ShortName(row.name);
        m_areaScore.SetActive(!archive);
        m_areaArchive.SetActive(archive);
        (archive ? m_txtArchive : m_txtScore).text = row.score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A row of past games: the date and score of the daily log's entry, or "-----" and "..." without one.</summary>
    public void SetLog(int index)
    {
        m_index = index;
        m_imgRank.sprite = SpritePool.Instance.m_rankScoreLog;
        m_txtRank.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        var logs = GameData.Instance.DailyLogs;
        if (index >= 0 && index < logs.Count)
        {
            m_txtName.text = logs[index].date;
            m_txtScore.text = logs[index].score.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            m_txtName.text = NO_GAME_DATE;
            m_txtScore.text = NO_GAME_SCORE;
        }
        m_areaScore.SetActive(true);
        m_areaArchive.SetActive(false);
    }

    /// <summary>The picture of a list row by its 0-based position: gold, silver, bronze, then the plain one.</summary>
    public static Sprite? MedalFor(int position)
    {
        var pool = SpritePool.Instance;
        return position switch { 0 => pool.m_rankGold, 1 => pool.m_rankSilver, 2 => pool.m_rankBronze, _ => pool.m_rankOther };
    }

    /// <summary>
    /// A received name as shown: its \u escapes decoded, and cut to <see cref="NAME_LIMIT"/>
    /// characters as seen (grapheme clusters) plus "..." when longer, never inside a surrogate pair
    /// or a combining sequence. Only the start of a long name is decoded: an escape is at most six
    /// units and a name the service keeps at most <see cref="PlayerName.MaxUnits"/> units.
    /// </summary>
    public static string ShortName(string? received)
    {
        if (string.IsNullOrEmpty(received)) return "";
        const int head = (PlayerName.MaxUnits + 4) * 6;
        var name = GameData.DecodeEncodedNonAsciiCharacters(received.Length > head ? received[..head] : received);
        return PlayerName.ForDisplay(name);
    }
}

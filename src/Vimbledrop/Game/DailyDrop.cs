using System.Globalization;
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game.Rules;
using Vimbledrop.UI;

namespace Vimbledrop.Game;

/// <summary>
/// The daily drop, a second mode of the play field: on one local date every player gets the same
/// balls (the draws come from a random source seeded by the date, yyyyMMdd), a game lasts 50 drops
/// or until a ball rests above the line, and there is no revive, no saved game and no ranking. The
/// day's best is kept under keys of its own; a result popup offers replay and the title.
/// </summary>
public sealed class DailyDrop : Component
{
    public const int DROP_LIMIT = DropLimit.DROP_LIMIT;

    /// <summary>After the last drop the balls get this long (game time) to fall and merge before the result.</summary>
    public const float SETTLE_SECONDS = DropLimit.SETTLE_SECONDS;

    /// <summary>The pause between the end and the result popup.</summary>
    public const float RESULT_DELAY = DropLimit.RESULT_DELAY;

    /// <summary>The rule of the drops and the end, stepped once a frame.</summary>
    public readonly DropLimit Limit = new();

    /// <summary>The local clock that decides the day (tests set it).</summary>


    public GameManager m_gm = null!;
    public Text? m_dropsLeft;
    public Text? m_date;
    public Template? m_popupResult;

    /// <summary>The day of this game, yyyyMMdd.</summary>
    public string DateKey { get; private set; } = "";

    /// <summary>Previews drawn so far in this game (the play field's turn count, kept apart from the stored one).</summary>
    public int Turns;

    public int Drops => Limit.Drops;
    public int DropsLeft => Limit.DropsLeft;
    public bool IsOver => Limit.IsOver;
    public DailyEnd? End => Limit.End;

    /// <summary>Whether the last game raised the day's best.</summary>
    public bool NewBest { get; private set; }

    public static string DateKeyOf(DateTime local) => local.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public static int SeedOf(string dateKey) => int.Parse(dateKey, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>The best score of <paramref name="dateKey"/>; a best kept for another day counts as 0.</summary>
    public static int BestOf(string dateKey) =>
        dateKey.Length > 0 && Prefs.GetString(Define.KEY_DAILY_DROP_DATE, "") == dateKey ? Math.Max(0, Prefs.GetInt(Define.KEY_DAILY_DROP_BEST, 0)) : 0;

    public int Best => BestOf(DateKey);

    protected override void Awake() => m_gm.m_daily = this;

    /// <summary>A fresh game of today's drop (the board is cleared by the play field).</summary>
    public void Begin()
    {
        DateKey = DateKeyOf(GameClock.Now);
        Turns = 0;
        Limit.Begin();
        NewBest = false;
        Refresh();
        m_gm.m_topScoreGame.text = Best.ToString(Define.numFormat);
        if (m_date != null)
        {
            // The language's own month-day form with the short month name: "Dec 24", "12월 24일".
            var culture = DateCulture();
            var pattern = culture.DateTimeFormat.MonthDayPattern.Replace("MMMM", "MMM", StringComparison.Ordinal);
            m_date.text = GameClock.Now.ToString(pattern, culture);
        }
    }

    private static CultureInfo DateCulture()
    {
        try { return CultureInfo.GetCultureInfo(Engine.Localization.Localization.CurrentLanguageCode); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    private void Refresh()
    {
        if (m_dropsLeft != null) m_dropsLeft.text = DropsLeft.ToString(Define.numFormat);
    }

    /// <summary>The score went up: the day's best follows it.</summary>
    public void OnScore(int score)
    {
        if (score <= Best) return;
        Prefs.SetString(Define.KEY_DAILY_DROP_DATE, DateKey);
        Prefs.SetInt(Define.KEY_DAILY_DROP_BEST, score);
        NewBest = true;
    }

    /// <summary>A ball was dropped; after the last one the balls settle and the game ends.</summary>
    public void OnDrop()
    {
        bool last = Limit.Dropped();
        Refresh();
        if (!last) return;
        // No ball is left to drop, so the preview goes away rather than promise one.
        if (m_gm.m_nxtObject is { } next)
        {
            Tweens.Kill(next.transform);
            next.transform.TweenScale(Vector3.Zero, 0.2f).SetEase(Ease.InBack);
        }
    }

    // After the frame's tweens, where the waits it replaces used to run out.
    protected override void LateUpdate()
    {
        switch (Limit.Step(Time.deltaTime))
        {
            case DropLimit.Due.Settled: Freeze(DailyEnd.DropsUsed); break;
            case DropLimit.Due.Result: ShowResult(); break;
        }
    }

    /// <summary>Ends the game: the field freezes and takes no more drops.</summary>
    public void Finish(DailyEnd end)
    {
        if (Limit.Finish(end)) Freeze(end);
    }

    private void Freeze(DailyEnd end)
    {
        if (end == DailyEnd.DropsUsed)
        {
            m_gm.Turn.End();
            foreach (var ball in m_gm.BallsInPlay()) ball.DeactivateObject();
        }
    }

    /// <summary>Opens the result popup (once per game).</summary>
    public void ShowResult()
    {
        if (this == null || m_popupResult is null || TXPopup.ExistsPopup<PopupDailyResult>()) return;
        m_gm.EndRecordingIfOver();
        TXPopup.Create<PopupDailyResult>(m_popupResult, m_gm.m_parentPopup)?.Show(this);
    }

    /// <summary>Plays today's drop again from an empty box.</summary>
    public void Replay()
    {
        m_gm.ResetGame();
        Begin();
        m_gm.InitGame();
        m_gm.Replays++;
    }
}

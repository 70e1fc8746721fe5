using System.Numerics;
using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Game;

public sealed partial class GameManager
{
    /// <summary>Clears the board: no balls, score 0, no lights, drop line centred. The saved record is untouched.</summary>
    public void ResetGame()
    {
        if (m_gameState != GameState.WaitForStart) PlayLog?.Ended(this);
        m_gameState = GameState.WaitForStart;
        if (m_curObject != null) Destroy(m_curObject.gameObject);
        if (m_nxtObject != null) Destroy(m_nxtObject.gameObject);
        m_curObject = m_nxtObject = null;
        if (m_daily == null) GameData.Instance.TurnCountVimble = 0;
        ResetMaxLevel();
        foreach (var ball in BallsInPlay()) Destroy(ball.gameObject);
        var data = GameData.Instance;
        data.hammerUsed = 0;
        data.NowScore = 0;
        m_nowScore.text = data.NowScore.ToString(Define.numFormat);
        m_topScoreGame.text = (m_daily != null ? m_daily.Best : data.Highscore).ToString(Define.numFormat);
        m_dropLine.anchoredPosition = new Vector2(0, m_dropLine.anchoredPosition.Y);
    }

    /// <summary>A fresh game: a level-1 ball on the drop line and a level-1 preview.</summary>
    public void InitGame()
    {
        // A replay plays its own seed; the daily drop's is its date; otherwise the run's random source picks one.
        GameSeed = Playback?.Seed ?? (m_daily != null ? (ulong)DailyDrop.SeedOf(m_daily.DateKey) : (ulong)TXMisc.Random.NextInt64());
        Draws = new GameRandom(GameSeed);
        GameStartStep = Time.frameCount;
        PlaceWaitingBalls(1, 1);
        m_gameState = GameState.WaitForMouseDown;
        PlayLog?.Began(this, resumed: false);
    }

    private void PlaceWaitingBalls(int curLv, int nxtLv)
    {
        var pool = PrefabPool.Instance;
        var cur = pool.m_fruits[curLv - 1].Instantiate<ObjectScript>(m_dropLine.position, m_dropLine);
        cur.transform.localScale = Vector3.Zero;
        cur.transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack);
        m_curObject = cur;
        var nxt = pool.m_fruits[nxtLv - 1].Instantiate<ObjectScript>(m_parentNext.position, m_parentNext);
        nxt.transform.localScale = Vector3.Zero;
        ShowPreview(nxt, 0.05f);
        m_nxtObject = nxt;
    }

    /// <summary>Captures the play field (every ball with its level, position and velocity, the waiting balls, the top level) into the record and stores it.</summary>
    public void SaveVimble()
    {
        var data = GameData.Instance;
        var d = data.m_saveData;
        d.lv.Clear();
        d.pos.Clear();
        d.vel.Clear();
        foreach (var ball in BallsInPlay())
        {
            // A ball knocked to a position no number can hold is left out rather than stopping every later save.
            var p = ball.m_rigidbody.position;
            if (!Finite(p)) continue;
            var v = ball.m_rigidbody.velocity;
            var rounded = new Vector2(GameData.RoundVelocity(v.X), GameData.RoundVelocity(v.Y));
            d.lv.Add(ball.m_level);
            d.pos.Add(p);
            d.vel.Add(Finite(rounded) ? rounded : Vector2.Zero);
        }
        if (m_curObject != null && m_curObject.transform.parent == m_parentObjects)
        {
            // Just after a release the dropped ball is still the current one, and it is in the box
            // already: the ball that comes onto the line next is the preview.
            if (m_nxtObject != null) d.curLv = d.nxtLv = m_nxtObject.m_level;
        }
        else
        {
            if (m_curObject != null) d.curLv = m_curObject.m_level;
            if (m_nxtObject != null) d.nxtLv = m_nxtObject.m_level;
        }
        d.maxLv = m_maxLv;
        try
        {
            data.StoreSavedGame();
            GameData.StoreSavedDraws(GameSeed, Draws.State, m_daily?.Turns ?? data.TurnCountVimble);
            PlayLog?.Saved();
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or NotSupportedException)
        {
            if (!_saveFailureLogged) Log.Warning($"The game could not be saved: {e.Message}");
            _saveFailureLogged = true;
        }
        _lastBoardSave = (Time.time, DropCount, MergeCount, data.NowScore);
    }

    private bool _saveFailureLogged;

    /// <summary>Most balls a saved board brings back; the box holds far fewer.</summary>
    public const int MAX_SAVED_BALLS = 400;

    /// <summary>A saved speed above this (metres per second) is no drop, merge or push of this game.</summary>
    public const float MAX_SAVED_SPEED = 50f;

    // The time and the figures of the last board save.
    private (float at, int drops, int merges, int score) _lastBoardSave;

    /// <summary>
    /// A board in play is saved at least every <see cref="SAVE_DELAY"/> of play while something
    /// changed, however fast the balls still fall (the record carries their velocities), and the
    /// record reaches the disk in the same frame: a crash loses at most that much play.
    /// </summary>
    // Without the list BallsInPlay makes: this runs every few seconds of a quiet game.
    private bool AnyBallMoving()
    {
        for (int i = 0; i < m_parentObjects.childCount; i++)
            if (m_parentObjects.GetChild(i).GetComponent<ObjectScript>() is { } ball && ball.m_rigidbody.velocity.Length() >= ObjectScript.REST_SPEED) return true;
        return false;
    }

    private void SaveWhileInPlay()
    {
        if (m_daily != null || m_gameState is not (GameState.WaitForMouseDown or GameState.WaitForMouseUp or GameState.WaitForDrop or GameState.WaitForNext)) return;
        if (Time.time - _lastBoardSave.at < SAVE_DELAY) return;
        var data = GameData.Instance;
        bool changed = (DropCount, MergeCount, data.NowScore) != (_lastBoardSave.drops, _lastBoardSave.merges, _lastBoardSave.score);
        if (!changed) changed = AnyBallMoving();
        if (!changed || data.NowScore == 0) { _lastBoardSave.at = Time.time; return; }
        SaveVimble();
        SaveCount++;
        Prefs.Save();
    }

    /// <summary>Rebuilds the saved game ball by ball. Entries that cannot be placed are skipped.</summary>
    public void LoadGame()
    {
        var r = GameData.Instance.LoadVimble();
        PlaceWaitingBalls(ValidLevel(r.curLv) ? r.curLv : 1, ValidLevel(r.nxtLv) ? r.nxtLv : 1);
        m_maxLv = Math.Clamp(r.maxLv, 1, 12);
        SetMaxLevel();
        int n = Math.Min(r.lv.Count, Math.Min(r.pos.Count, r.vel.Count));
        var origin = m_parentObjects.position / Physics2D.UnitsPerMeter;
        var pool = PrefabPool.Instance;
        int skipped = 0, placed = 0;
        var (lower, upper) = SavedBallBounds();
        for (int i = 0; i < n; i++)
        {
            var (lv, p, v) = (r.lv[i], r.pos[i], r.vel[i]);
            bool inBox = Finite(p) && p.X >= lower.X && p.X <= upper.X && p.Y >= lower.Y && p.Y <= upper.Y;
            if (!ValidLevel(lv) || !inBox || !Finite(v) || v.Length() > MAX_SAVED_SPEED || placed >= MAX_SAVED_BALLS) { skipped++; continue; }
            placed++;
            var world = new Vector3(origin.X + p.X, origin.Y + p.Y, 0) * Physics2D.UnitsPerMeter;
            var ball = pool.m_fruits[lv - 1].Instantiate<ObjectScript>(world, m_parentObjects);
            ball.SetPlaceObject();
            ball.m_rigidbody.velocity = v;
            ball.ActivateObject(0);
        }
        if (skipped > 0) Log.Warning($"{skipped} saved ball(s) could not be placed and were left out");
        var data = GameData.Instance;
        data.NowScore = r.score;
        data.hammerUsed = Math.Max(0, r.hammerUsed);
        m_nowScore.text = data.NowScore.ToString(Define.numFormat);
        // The draws go on where the saved game left them (a board saved before the game kept them starts a fresh source).
        var draws = GameData.LoadSavedDraws();
        GameSeed = draws?.seed ?? (ulong)TXMisc.Random.NextInt64();
        Draws = new GameRandom(draws?.state ?? GameSeed);
        if (draws is { } kept) data.TurnCountVimble = kept.turns;
        GameStartStep = Time.frameCount;
        m_gameState = GameState.WaitForMouseDown;
        SFXManager.Instance.PlayBackground();
        PlayLog?.Began(this, resumed: true);
    }

    private static bool ValidLevel(int lv) => lv >= 1 && lv <= 11;

    /// <summary>Where a saved ball may be, in the record's units (metres from the box's centre): the box, up to a little above the drop line.</summary>
    private (Vector2 lower, Vector2 upper) SavedBallBounds()
    {
        var scale = m_parentObjects.lossyScale;
        float sx = MathF.Abs(scale.X) / Physics2D.UnitsPerMeter, sy = MathF.Abs(scale.Y) / Physics2D.UnitsPerMeter;
        const float slack = 20f;
        float halfW = Scenes.GameScene.BoxHalfWidth + slack, halfH = Scenes.GameScene.BoxHalfHeight + slack;
        float top = Scenes.GameScene.DropLineY + 100f;
        return (new Vector2(-halfW * sx, -halfH * sy), new Vector2(halfW * sx, top * sy));
    }
    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>Saves the board once every ball is calm, at most once per <see cref="SAVE_DELAY"/>.</summary>
    public void SaveData()
    {
        if (!m_saveReady || m_daily != null) return;
        foreach (var ball in BallsInPlay())
        {
            if (ball.m_rigidbody.velocity.LengthSquared() <= 20) continue;
            m_saveReady = false;
            Tweens.DelayedCall(SAVE_DELAY, () =>
            {
                if (this == null) return;
                m_saveReady = true;
                if (!IsRefusing) SaveData();
            }, false);
            return;
        }
        SaveVimble();
        SaveCount++;
        m_saveReady = false;
        Tweens.DelayedCall(SAVE_DELAY, () => { if (this != null) m_saveReady = true; }, false);
    }

    /// <summary>
    /// Closing the window (or leaving it) keeps the board as it is now, not only as it was at the
    /// last calm save: the record carries every velocity, so a falling ball resumes falling. Just
    /// after a release the dropped ball is still the current one, and the next turn saves anyway.
    /// </summary>
    public void SaveNow()
    {
        if (m_gameState is not (GameState.WaitForMouseDown or GameState.WaitForMouseUp or GameState.WaitForNext)) return;
        if (GameData.Instance.NowScore == 0 || m_daily != null) return;
        SaveVimble();
        SaveCount++;
    }

    protected override void OnApplicationQuit() => SaveNow();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        PlayLog?.Focus(hasFocus);
        if (!hasFocus) SaveNow();
    }
}

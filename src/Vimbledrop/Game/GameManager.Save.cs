using System.Numerics;
using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Game.Rules;

namespace Vimbledrop.Game;

public sealed partial class GameManager
{
    /// <summary>Clears the board: no balls, score 0, no lights, drop line centred. The saved record is untouched.</summary>
    public void ResetGame()
    {
        if (m_gameState != GameState.WaitForStart) PlayLog?.Ended(this);
        Turn.Reset();
        _losePicture?.Release();
        _losePicture = null;
        _picked = null;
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

    // A new game steps in a physics world of its own, as it does when the field is built for it
    // (a replay's is): a world that has seen earlier games orders its contacts differently.
    private bool _renewPhysics;

    protected override void FixedUpdate()
    {
        _stepOpen = true;
        if (!_renewPhysics) return;
        _renewPhysics = false;
        Physics2D.Reset(Physics2D.World.Settings);
    }

    /// <summary>A fresh game: a level-1 ball on the drop line and a level-1 preview.</summary>
    public void InitGame()
    {
        // A replay plays its own seed; the daily drop's is its date; otherwise the run's random source picks one.
        GameSeed = Playback?.Seed ?? (m_daily != null ? (ulong)DailyDrop.SeedOf(m_daily.DateKey) : (ulong)TXMisc.Random.NextInt64());
        Draws = new GameRandom(GameSeed);
        GameStartStep = Time.frameCount;
        _renewPhysics = true;
        PlaceWaitingBalls(1, 1);
        Turn.Begin();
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

    /// <summary>
    /// Saves the play field (every ball with its level, position and velocity, the waiting balls, the
    /// top level) into the record and stores it. A save is always the board as a step leaves it: asked
    /// for while a step plays, it is taken at the end of that step (see <see cref="LateUpdate"/>); asked
    /// for between steps (the window left or closed), it is the board as the last whole step left it.
    /// A replay that resumes from a save takes it at the same point.
    /// </summary>
    public void SaveVimble()
    {
        if (_stepOpen) _saveAsked = true;
        else CaptureSave(lastWholeStep: true);
    }

    // Between this field's FixedUpdate and the end of its LateUpdate: a save waits for the step's end.
    private bool _stepOpen;
    private bool _saveAsked;

    /// <summary>Whether a save may be taken now: a game in play on the normal field (not over, not the daily drop's).</summary>
    internal bool SavesBoard => m_daily == null && m_gameState != GameState.WaitForStart && !IsRefusing;

    // The step ends: the save it asked for is taken, unless the game has ended since (its save is gone).
    private void EndStep()
    {
        _stepOpen = false;
        if (!_saveAsked) return;
        _saveAsked = false;
        if (SavesBoard) CaptureSave(lastWholeStep: false);
    }

    /// <summary>Takes the board into the record now and stores it with the game's draws (a replay takes its saves here too).</summary>
    internal void CaptureSave(bool lastWholeStep)
    {
        var data = GameData.Instance;
        // A ball merged or smashed in this step is gone, though it is taken out of the box only at the step's end.
        var balls = BallsInPlay().Where(b => !b.gameObject.IsBeingDestroyed).Select(b => new SavedBall(b.m_level, b.m_rigidbody.position, b.m_rigidbody.velocity));
        bool dropped = m_curObject != null && m_curObject.transform.parent == m_parentObjects;
        SaveRecord.Capture(data.m_saveData, balls, m_curObject?.m_level, m_nxtObject?.m_level, dropped, m_maxLv);
        try
        {
            data.StoreSavedGame();
            GameData.StoreSavedDraws(GameSeed, Draws.State, m_daily?.Turns ?? data.TurnCountVimble);
            PlayLog?.Saved(lastWholeStep);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or NotSupportedException)
        {
            if (!_saveFailureLogged) Log.Warning($"The game could not be saved: {e.Message}");
            _saveFailureLogged = true;
        }
        Autosave.Written(DropCount, MergeCount, data.NowScore);
    }

    private bool _saveFailureLogged;

    // Without the list BallsInPlay makes: this runs every few seconds of a quiet game.
    private bool AnyBallMoving()
    {
        for (int i = 0; i < m_parentObjects.childCount; i++)
            if (m_parentObjects.GetChild(i).GetComponent<ObjectScript>() is { } ball && ball.m_rigidbody.velocity.Length() >= LossRule.REST_SPEED) return true;
        return false;
    }

    private Func<bool>? _anyBallMoving;

    // Also without the list: a put-off save asks again every SAVE_DELAY while the balls still fall.
    private bool AnyBallFast()
    {
        for (int i = 0; i < m_parentObjects.childCount; i++)
            if (m_parentObjects.GetChild(i).GetComponent<ObjectScript>() is { } ball && ball.m_rigidbody.velocity.LengthSquared() > Autosave.FAST_SPEED_SQUARED) return true;
        return false;
    }

    /// <summary>The regular write of a board in play (see <see cref="Autosave"/>); the record reaches the disk in the same frame.</summary>
    private void SaveWhileInPlay()
    {
        if (m_daily != null || m_gameState is not (GameState.WaitForMouseDown or GameState.WaitForMouseUp or GameState.WaitForDrop or GameState.WaitForNext)) return;
        var data = GameData.Instance;
        if (!Autosave.BoardDue(DropCount, MergeCount, data.NowScore, _anyBallMoving ??= AnyBallMoving)) return;
        SaveVimble();
        SaveCount++;
        Prefs.Save();
    }

    /// <summary>Rebuilds the saved game ball by ball. Entries that cannot be placed are skipped.</summary>
    public void LoadGame()
    {
        var (lower, upper) = SavedBallBounds();
        float toRecord = MathF.Abs(m_parentObjects.lossyScale.X) / Physics2D.UnitsPerMeter;
        var r = SaveRecord.Restore(GameData.Instance.LoadVimble(), lower, upper, lv => ObjectScript.LevelWidths[lv - 1] / 2 * toRecord);
        PlaceWaitingBalls(r.CurLv, r.NxtLv);
        m_maxLv = r.MaxLv;
        SetMaxLevel();
        var origin = m_parentObjects.position / Physics2D.UnitsPerMeter;
        var pool = PrefabPool.Instance;
        foreach (var saved in r.Balls)
        {
            var world = new Vector3(origin.X + saved.Position.X, origin.Y + saved.Position.Y, 0) * Physics2D.UnitsPerMeter;
            var ball = pool.m_fruits[saved.Level - 1].Instantiate<ObjectScript>(world, m_parentObjects);
            ball.SetPlaceObject();
            ball.m_rigidbody.velocity = saved.Velocity;
            ball.ActivateObject(0);
        }
        if (r.Skipped > 0)
            Log.Warning($"{r.Skipped} saved ball(s) could not be placed and were left out" + (r.Overlapping > 0
                ? $"; {r.Overlapping} of them lay deeper in other balls than any play puts them and were dropped as damaged"
                : ""));
        var data = GameData.Instance;
        data.NowScore = r.Score;
        data.hammerUsed = r.HammerUsed;
        m_nowScore.text = data.NowScore.ToString(Define.numFormat);
        // The draws go on where the saved game left them (a board saved before the game kept them starts a fresh source).
        var draws = GameData.LoadSavedDraws();
        GameSeed = draws?.seed ?? (ulong)TXMisc.Random.NextInt64();
        Draws = new GameRandom(draws?.state ?? GameSeed);
        if (draws is { } kept) data.TurnCountVimble = kept.turns;
        GameStartStep = Time.frameCount;
        _renewPhysics = true;
        Turn.Begin();
        SFXManager.Instance.PlayBackground();
        PlayLog?.Began(this, resumed: true);
    }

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

    /// <summary>Saves the board once every ball is calm, at most once per <see cref="SAVE_DELAY"/> (see <see cref="Autosave"/>).</summary>
    public void SaveData()
    {
        if (m_daily != null || !Autosave.Ready) return;
        if (Autosave.Request(AnyBallFast()) != Autosave.Decision.Write) return;
        SaveVimble();
        SaveCount++;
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

    protected override void OnApplicationQuit()
    {
        SaveNow();
        EndRecordingIfOver();
    }

    /// <summary>A game that is over when the field goes (the run ends, another scene opens) is a finished recording.</summary>
    public void EndRecordingIfOver()
    {
        if (IsRefusing || m_daily is { IsOver: true }) PlayLog?.Ended(this);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // The save is of the step before this one, so it is written down before the focus change.
        if (!hasFocus) SaveNow();
        PlayLog?.Focus(hasFocus);
    }
}

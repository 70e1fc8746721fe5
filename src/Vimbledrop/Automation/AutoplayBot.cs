using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.UI;

namespace Vimbledrop.Automation;

/// <summary>
/// Plays the game through the real input path: when a ball waits, it picks a column, presses in
/// the box, slides there over a few frames and lets go. It aims at a ball of the same level that
/// lies open from above, else at the lowest part of the pile. All its draws come from its seed.
/// </summary>
public sealed class AutoplayBot : IInputDriver
{
    private readonly Random _random;
    private int _phase; // 0 idle, 1 pressed, 2 moving
    private float _waitUntil;
    private Vector2 _from, _to;
    private int _moveFrame;
    private const int MoveFrames = 6;
    private Vector2? _videoPress;

    private Vector2? _release;
    private float _nextUiAction;

    public int Drops { get; private set; }

    private readonly Func<GameManager, Random, float>? _column;

    /// <param name="column">Where to drop instead of the bot's own choice (a canvas x; tests pile balls up with it).</param>
    public AutoplayBot(int seed, Func<GameManager, Random, float>? column = null)
    {
        _random = new Random(seed);
        _column = column;
    }

    public void Drive(GameHost host)
    {
        var input = host.Input;
        if (WatchVideo(input)) return;
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (_release is Vector2 r)
        {
            input.PointerUp(r.X, r.Y);
            _release = null;
            return;
        }
        if (_phase == 0 && HandleScreens(gm, input)) return;
        var now = Time.time;
        switch (_phase)
        {
            case 0:
                if (gm.m_gameState != GameState.WaitForMouseDown || TXPopup.GetPopupCount() > 0) return;
                var waiting = gm.m_curObject;
                if (waiting == null || waiting.isActive || waiting.isPlaced)
                {
                    // No ball waits on the line: a tap in the box brings in the next one, as it does for a player.
                    var at = ToWindow(gm, gm.m_dropLine.anchoredPosition.X, 0);
                    Click(input, at);
                    return;
                }
                if (waiting.transform.localScale.X < 0.98f) return;
                if (_waitUntil == 0) { _waitUntil = now + 0.15f + (float)_random.NextDouble() * 0.5f; return; }
                if (now < _waitUntil) return;
                _waitUntil = 0;
                var x = _column?.Invoke(gm, _random) ?? ChooseColumn(gm);
                _from = ToWindow(gm, gm.m_dropLine.anchoredPosition.X, 0);
                _to = ToWindow(gm, x, 0);
                input.PointerDown(_from.X, _from.Y);
                _phase = 1;
                _moveFrame = 0;
                break;
            case 1:
                _moveFrame++;
                var p = Vector2.Lerp(_from, _to, Math.Min(1f, _moveFrame / (float)MoveFrames));
                input.PointerMove(p.X, p.Y);
                if (_moveFrame >= MoveFrames) _phase = 2;
                break;
            case 2:
                input.PointerUp(_to.X, _to.Y);
                Drops++;
                _phase = 0;
                break;
        }
    }

    /// <summary>Popups, the video overlay and the hammer: whatever is in front of the play field.</summary>
    private bool HandleScreens(GameManager gm, Engine.Input.InputSystem input)
    {
        var now = Time.unscaledTime;
        if (TXPopup.GetPopupCount() > 0)
        {
            var top = TXPopup.listPopup[^1];
            if (top.isClosing || now < _nextUiAction) return true;
            // What to press on each popup is in its line of the registry; elsewhere the back key.
            var handler = Scenes.PopupRegistry.Of(top)?.BotPress;
            if (handler is null || !ClickButton(input, handler)) { input.KeyPress(Engine.Input.Key.Escape); _nextUiAction = now + 0.5f; }
            return true;
        }
        if (gm.m_gameState == GameState.Revive)
        {
            if (now < _nextUiAction) return true;
            // The hammer goes on the highest ball: the one that ended the game, most likely.
            ObjectScript? pick = null;
            foreach (var b in gm.BallsInPlay())
                if (pick == null || b.transform.position.Y > pick.transform.position.Y) pick = b;
            if (pick != null) Click(input, gm.m_mainCam.WorldToWindow(new Vector2(pick.transform.position.X, pick.transform.position.Y)));
            _nextUiAction = now + 0.6f;
            return true;
        }
        return gm.m_gameState is GameState.WaitForRevive or GameState.WaitForHammer or GameState.Lose;
    }

    private bool ClickButton(Engine.Input.InputSystem input, string handler)
    {
        if (ScriptPlayer.ButtonCentre(handler) is not Vector2 at) return false;
        Click(input, at);
        _nextUiAction = Time.unscaledTime + 0.4f + (float)_random.NextDouble() * 0.4f;
        return true;
    }

    private void Click(Engine.Input.InputSystem input, Vector2 at)
    {
        input.PointerDown(at.X, at.Y);
        _release = at;
    }

    /// <summary>
    /// While a rewarded video plays the bot watches it to the end and presses its close button
    /// once the button has popped in fully; true while the video has the screen.
    /// </summary>
    private bool WatchVideo(InputSystem input)
    {
        if (_videoPress is Vector2 held)
        {
            input.PointerUp(held.X, held.Y);
            _videoPress = null;
            return true;
        }
        if (RewardedVideos.Provider is not HouseVideoProvider { Player: { } player }) return false;
        var close = Button.FindByHandler(HouseVideoPlayer.CloseHandler);
        if (!player.IsClosed && close != null && close.transform.localScale.X > 0.98f && ScriptPlayer.ButtonCentre(HouseVideoPlayer.CloseHandler) is Vector2 c)
        {
            input.PointerDown(c.X, c.Y);
            _videoPress = c;
        }
        return true;
    }

    private static Vector2 ToWindow(GameManager gm, float canvasX, float canvasY)
    {
        var scale = gm.m_gameScaler.transform.localScale.X;
        return gm.m_mainCam.WorldToWindow(new Vector2(canvasX * scale, canvasY * scale));
    }

    /// <summary>The canvas x to drop at.</summary>
    private float ChooseColumn(GameManager gm)
    {
        var cur = gm.m_curObject!;
        float half = cur.Width / 2;
        float lo = half - GameManager.MOVE_LIMIT, hi = GameManager.MOVE_LIMIT - half;
        var balls = new List<(float x, float top, float w, int lv)>();
        foreach (var b in gm.BallsInPlay())
        {
            var a = b.m_transform.anchoredPosition;
            balls.Add((a.X, a.Y + b.Width / 2, b.Width, b.m_level));
        }
        float bestX = 0, bestScore = float.NegativeInfinity;
        for (int c = 0; c <= 24; c++)
        {
            float x = lo + (hi - lo) * c / 24f;
            // What would this ball land on first: the highest ball overlapping the column.
            float landTop = -Scenes.GameScene.BoxHalfHeight;
            int landLv = 0;
            foreach (var b in balls)
            {
                if (MathF.Abs(b.x - x) >= (b.w / 2 + half) * 0.8f) continue;
                if (b.top > landTop) { landTop = b.top; landLv = b.lv; }
            }
            float score = -landTop * 0.01f;
            if (landLv == cur.m_level) score += 10;
            else if (landLv != 0 && landLv < cur.m_level) score -= 2;
            score += (float)_random.NextDouble() * 0.8f;
            if (score > bestScore) { bestScore = score; bestX = x; }
        }
        return bestX;
    }
}

using System.Numerics;
using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Game.Rules;
using Vimbledrop.Services;
using Vimbledrop.UI;

namespace Vimbledrop.Game;

public sealed partial class GameManager
{
    /// <summary>Raised after the game-over shake and pause, when the revive offer or the game-over screen is due.</summary>
    public event Action? LoseOfferDue;

    /// <summary>A ball rests above the line: freeze the field, close popups, forget the save, shake, then offer a revive.</summary>
    public void SetLose()
    {
        // One game over per game: the field is already frozen until the revive's hit or a new game.
        if (!Turn.Lose()) return;
        GamesOver++;
        foreach (var ball in BallsInPlay()) ball.DeactivateObject();
        foreach (var popup in TXPopup.listPopup.ToArray()) popup.Close();
        // The daily drop keeps no game, and the normal field's saved game is not its to delete.
        if (m_daily != null) m_daily.Finish(DailyEnd.Topped);
        else
        {
            GameData.Instance.DeleteSaveVimble();
            PlayLog?.SaveDeleted();
        }
        SFXManager.Instance.PlayEffectFadeBGM("Lose");
        // The turn counts the shake and the pause after it (TurnEvent.FieldShaken, then LoseOffer).
        _losePicture?.Release();
        _losePicture = null;
        var shaken = m_gameArea.childCount > 0 ? m_gameArea.GetChild(0) : m_gameArea;
        // The box carries the balls: its shake is drawn from the game's own source, so a replay shakes them alike.
        var shakeDraws = new Random(Draws.Next(0, int.MaxValue));
        shaken.ShakePosition(Turn.SHAKE_SECONDS, 10, 10, 90, false, true, shakeDraws);
    }

    // The picture of the box taken when the shake is over, until the offer takes it.
    private Texture2D? _losePicture;

    private void LoseOffer()
    {
        var picture = _losePicture;
        _losePicture = null;
        LoseOfferDue?.Invoke();
        OfferReviveOrLose(picture);
    }

    /// <summary>The picture of the pile without the waiting ball.</summary>
    private Texture2D? CaptureField()
    {
        var ball = m_curObject != null ? m_curObject.gameObject : null;
        ball?.SetActive(false);
        try { return TXNative.Capture(m_mainCam); }
        finally { ball?.SetActive(true); }
    }

    /// <summary>The revive offer while revives are left and a video is ready; the game-over popup otherwise.</summary>
    private void OfferReviveOrLose(Texture2D? picture)
    {
        if (m_daily != null)
        {
            m_daily.ShowResult();
            return;
        }
        var pool = PrefabPool.Instance;
        var hammerPopup = pool.m_popupHammer;
        if (hammerPopup is null || !LossRule.OffersRevive(GameData.Instance.hammerUsed, ConfigManager.Instance.MAX_HAMMER_USE, AdsManager.Instance.IsRewardVideoLoaded()))
        {
            OpenLosePopup(picture);
            return;
        }
        var offer = CloseMenuBehind(TXPopup.Create<PopupHammer>(hammerPopup, m_parentPopup));
        if (offer != null) offer.SetCapture(picture);
        else picture?.Release();
    }

    /// <summary>Opens the game-over popup with the picture of the box.</summary>
    public void OpenLosePopup(Texture2D? picture)
    {
        var template = PrefabPool.Instance.m_popupLose;
        if (template is null) { Log.Warning("The game-over popup is not available in this build"); picture?.Release(); return; }
        if (TXPopup.listPopup.Any(p => p is PopupLose { isClosing: false })) LosePopupsStacked++;
        var popup = CloseMenuBehind(TXPopup.Create<PopupLose>(template, m_parentPopup));
        if (popup == null) { picture?.Release(); return; }
        LosePopupsOpened++;
        popup.SetCapture(picture);
    }

    /// <summary>Game-over popups opened in this run, and how many of them opened over another one still open.</summary>
    public int LosePopupsOpened, LosePopupsStacked;

    /// <summary>A revive was granted: darken the field and hide the waiting ball until a ball is picked.</summary>
    public int Revives;

    public void SetRevive()
    {
        Turn.Revive();
        Revives++;
        m_maskBlack?.SetActive(true);
        m_curObject?.transform.TweenScale(Vector3.Zero, 0.2f).SetEase(Ease.InBack);
    }

    /// <summary>
    /// A revive was granted (the video was watched): one more revive used, a music point reward,
    /// and the field waits for a ball to smash. False when no revive can be granted now.
    /// </summary>
    public bool GrantRevive()
    {
        if (m_gameState != GameState.WaitForRevive || m_daily != null) return false;
        if (Playback != null && GameData.Instance.hammerUsed >= Playback.MaxRevives) return false;
        PlayLog?.Revived();
        SetRevive();
        GameData.Instance.hammerUsed += 1;
        GetMusicPoint(300, null);
        return true;
    }

    /// <summary>In Revive: a tap on a ball brings the hammer down on it.</summary>
    public void Update_Revive()
    {
        ReviveMask();
        if (TXPopup.GetPopupCount() > 0 || !Input.GetMouseButtonDown(0)) return;
        // Whole canvas units: what a replay writes down is exactly what picked the ball.
        var canvas = PointerWorld() / m_gameScaler.transform.localScale.X;
        HammerAt(new Vector2(MathF.Round(canvas.X), MathF.Round(canvas.Y)));
    }

    /// <summary>The dark mask around the field follows whether a popup is open while a ball is picked.</summary>
    private void ReviveMask()
    {
        if (m_maskArea == null) return;
        if (TXPopup.GetPopupCount() == 0)
        {
            if (m_maskArea.localScale.X >= 2)
            {
                Tweens.Kill(m_maskArea);
                m_maskArea.TweenScale(Vector3.One, 1f).SetEase(Ease.OutQuad);
            }
        }
        else if (m_maskArea.localScale.X <= 1)
        {
            Tweens.Kill(m_maskArea);
            m_maskArea.TweenScale(new Vector3(2, 2, 1), 1f).SetEase(Ease.InQuad);
        }
    }

    /// <summary>
    /// Brings the hammer down on the ball under <paramref name="canvas"/> (play-field canvas units).
    /// False when the field waits for no pick or no ball is there.
    /// </summary>
    public bool HammerAt(Vector2 canvas)
    {
        if (m_gameState != GameState.Revive || !float.IsFinite(canvas.X) || !float.IsFinite(canvas.Y)) return false;
        var picked = PickBall(canvas * m_gameScaler.transform.localScale.X);
        if (picked == null) return false;
        PlayLog?.Hammered(canvas);
        Turn.PickBall();
        _picked = picked;
        // The hammer shows the fall the turn counts (TurnEvent.HammerHit).
        var hammer = PrefabPool.Instance.m_hammer;
        hammer?.Instantiate(picked.transform.position, m_parentPopup);
        if (m_maskArea != null)
            m_maskArea.TweenScale(new Vector3(2, 2, 1), 1f).SetEase(Ease.InQuad)
                .OnComplete(() => m_maskBlack?.SetActive(false));
        SaveData();
        if (hammer == null) HammerHit(picked);
        return true;
    }

    /// <summary>The first ball under a world point: a collider tagged "Object" that carries a ball.</summary>
    private static ObjectScript? PickBall(Vector2 world)
    {
        foreach (var hit in Physics2D.RaycastAll(world, Vector2.UnitY, 0))
            if (hit.collider != null && hit.collider.CompareTag("Object") && hit.collider.GetComponent<ObjectScript>() is { } ball)
                return ball;
        return null;
    }

    // The ball the hammer falls on.
    private ObjectScript? _picked;

    /// <summary>The hammer lands: smash the picked ball, wake the others with a little push down, protect for 3 s.</summary>
    public void HammerHit(ObjectScript? picked)
    {
        _picked = null;
        Turn.Hit();
        if (picked != null)
        {
            var pool = PrefabPool.Instance;
            if (picked.m_level < pool.m_particles.Count && pool.m_particles[picked.m_level] is { } fx)
                fx.Instantiate(picked.transform.position, m_parentObjects);
            Destroy(picked.gameObject);
        }
        foreach (var ball in BallsInPlay())
        {
            if (ball == picked) continue;
            ball.ActivateObject(0.04f);
            ball.m_rigidbody.velocity = new Vector2(0, -1) * 9.81f * 0.1f;
        }
        if (m_curObject != null && m_curObject != picked)
        {
            Tweens.Kill(m_curObject.transform);
            m_curObject.transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack);
        }
        // The game may have ended before the next ball came in (the current one was already
        // dropped, or was the one just smashed): bring the next one onto the line now.
        if (m_curObject == null || m_curObject == picked || m_curObject.transform.parent != m_dropLine)
        {
            Turn.LineEmpty();
            SetNextState();
        }
    }
}

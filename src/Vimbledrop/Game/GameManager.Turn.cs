/*
 * Moves the play field from one ball to the next and shows the score and top level that result.
 * StepRules calls SetNextState when the turn's wait runs out, and PressBox calls it when the line
 * is empty; the old preview becomes the current ball and a newly drawn one takes its place. Turn,
 * NextBall and Score decide, while the code here applies their answers to the scene and to
 * GameData. The daily drop keeps its own turn count and best, so most steps branch on m_daily.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Game.Rules;
using Vimbledrop.Services;

namespace Vimbledrop.Game;

public sealed partial class GameManager
{
    /// <summary>Brings the preview onto the drop line and draws the next preview (acts only in WaitForDrop).</summary>
    public void SetNextState()
    {
        if (m_gameState != GameState.WaitForDrop) return;
        // After the daily drop's last ball nothing more comes onto the line.
        if (m_daily is { DropsLeft: 0 }) return;
        // Asked before the fields shift, while m_nxtObject is still the old preview. With none,
        // m_curObject becomes null and only a new preview appears.
        Turn.BringNext(exchange: m_nxtObject != null);
        m_curObject = m_nxtObject;
        var data = GameData.Instance;
        int t;
        // The draw gets the count before this turn is added: a stored 4 draws with t = 4 and
        // leaves 5.
        if (m_daily != null) t = m_daily.Turns++;
        else
        {
            t = data.TurnCountVimble;
            data.TurnCountVimble = t + 1;
        }
        // k is a zero-based index into m_fruits, so 0 gives the level-1 ball.
        int k = NextBall.Draw(t, Draws);

        var pool = PrefabPool.Instance;
        var preview = pool.m_fruits[k].Instantiate<ObjectScript>(m_parentNext.position, m_parentNext);
        preview.transform.localScale = Vector3.Zero;
        m_nxtObject = preview;

        // The exchange as the turn times it: the former preview shrinks away, then grows on the line.
        var cur = m_curObject;
        if (cur != null)
        {
            var seq = Tweens.Sequence().SetTarget(cur.transform);
            seq.Append(cur.transform.TweenScale(Vector3.Zero, Turn.EXCHANGE_SECONDS).SetEase(Ease.InBack));
            seq.AppendCallback(() =>
            {
                // The ball may have been destroyed while it shrank, as ResetGame does. The
                // callback holds the two balls in locals because the fields may have moved on by
                // then.
                if (cur == null) return;
                cur.transform.position = m_dropLine.position;
                cur.transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack);
                cur.transform.SetParent(m_dropLine, true);
                // Exactly on the line, however far it had moved: where the ball drops then depends on the drop's x alone.
                cur.transform.localPosition = Vector3.Zero;
                if (preview != null) ShowPreview(preview, 0.05f);
            });
        }
        else ShowPreview(preview, 0.05f);
        SaveData();
    }

    /// <summary>
    /// Scales by width so that every level's preview comes out 60 wide: a ball 120 wide is shown at
    /// 0.5.
    /// </summary>
    private static void ShowPreview(ObjectScript preview, float delay)
    {
        var s = PREVIEW_WIDTH / preview.Width;
        preview.transform.TweenScale(new Vector3(s, s, 1), 0.2f).SetDelay(delay).SetEase(Ease.OutBack);
    }

    public void AddScore(int score)
    {
        var data = GameData.Instance;
        if (m_daily != null)
        {
            // The daily drop keeps its own best and reports nothing.
            data.NowScore = Score.Plus(data.NowScore, score);
            m_nowScore.text = data.NowScore.ToString(Define.numFormat);
            m_daily.OnScore(data.NowScore);
            m_topScoreGame.text = m_daily.Best.ToString(Define.numFormat);
            return;
        }
        // The old bests are read first, so each record is written only when this score changed it.
        int best = data.Highscore, best200 = data.Highscore200;
        var added = Score.Add(data.NowScore, best, best200, score);
        data.NowScore = added.Now;
        m_nowScore.text = data.NowScore.ToString(Define.numFormat);
        if (added.Best != best) data.Highscore = added.Best;
        if (added.Best200 != best200) data.Highscore200 = added.Best200;
        if (added.Milestone is int reached)
        {
            var milestone = reached.ToString(Define.numFormat);
            Analytics.SendAttributionEvent("af_score_" + milestone, ("af_score", milestone));
        }
        m_topScoreGame.text = added.Best.ToString(Define.numFormat);
    }

    /// <summary>Lights the menu ball of the top level (with a little show) and switches the others off.</summary>
    public void SetMaxLevel()
    {
        for (int i = 1; i <= 11 && i <= uiBalls.Count; i++)
        {
            var ball = uiBalls[i - 1];
            var light = ball.light;
            if (light == null) continue;
            if (i != m_maxLv && light.activeSelf) light.SetActive(false);
            // A light that is already on is left alone, so repeated calls at the same level don't
            // replay the show.
            if (i == m_maxLv && !light.activeSelf)
            {
                var bt = ball.transform;
                // Taken before the ball is raised above its siblings; the last callback, at 0.6 +
                // 0.4 = 1.0 s, puts it back there.
                int index = bt.GetSiblingIndex();
                light.SetActive(true);
                var seq = Tweens.Sequence().SetTarget(bt);
                seq.InsertCallback(0, () => bt.SetAsLastSibling());
                seq.Insert(0, bt.TweenScale(new Vector3(1.5f, 1.5f, 1), 0.35f).SetEase(Ease.OutQuad));
                seq.Insert(0, light.transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutQuad));
                seq.Insert(0.6f, bt.TweenScale(Vector3.One, 0.4f).SetEase(Ease.InQuad));
                seq.Insert(0.6f, light.transform.TweenScale(Vector3.Zero, 0.4f).SetEase(Ease.InQuad));
                seq.InsertCallback(1.0f, () => bt.SetSiblingIndex(index));
            }
        }
    }

    public void ResetMaxLevel()
    {
        m_maxLv = 1;
        foreach (var ball in uiBalls)
        {
            // Killed before the scale is set, since a running tween would overwrite it.
            Tweens.Kill(ball.transform);
            ball.transform.localScale = Vector3.One;
            if (ball.light == null) continue;
            Tweens.Kill(ball.light.transform);
            ball.light.transform.localScale = Vector3.One;
            ball.light.SetActive(false);
        }
    }
}

using System.Numerics;
using Vimbledrop.Data;

namespace Vimbledrop.Game.Rules;

/// <summary>
/// What the saved game record holds of a board, and what of a record can be put back: the balls with
/// their levels, positions and rounded velocities, the level on the line and the preview's, and the
/// top level. A record from the store is read defensively: an entry that no game of ours can have
/// written (a level outside 1 to 11, a ball outside the box, a speed no drop or merge reaches,
/// numbers that are not finite, a ball deep inside another, more balls than the box holds) is left out.
/// </summary>
public static class SaveRecord
{
    /// <summary>Most balls a saved board brings back; the box holds far fewer.</summary>
    public const int MAX_SAVED_BALLS = 400;

    /// <summary>
    /// How close (in radii of the smaller ball) the centres of two saved balls may be. Boards saved
    /// in play, mid-merge and mid-drop included, keep them 1.6 radii apart or more.
    /// </summary>
    public const float MIN_SAVED_SPACING = 1f;

    /// <summary>A saved speed above this (metres per second) is no drop, merge or push of this game.</summary>
    public const float MAX_SAVED_SPEED = 50f;

    /// <summary>The top level can read 12 once two balls of level 11 have merged.</summary>
    public const int MAX_TOP_LEVEL = 12;

    /// <summary>A board put back from a record.</summary>
    /// <param name="Overlapping">Of the skipped balls, those that lay inside another.</param>
    public sealed record Restored(int CurLv, int NxtLv, int MaxLv, int Score, int HammerUsed, List<SavedBall> Balls, int Skipped, int Overlapping);

    /// <summary>A velocity component to two decimals, halves to even, in single precision (× 0.01, not ÷ 100).</summary>
    public static float RoundVelocity(float v)
    {
        float a = v * 100f;
        float r = MathF.Round(a, MidpointRounding.ToEven);
        return r * 0.01f;
    }

    public static bool ValidLevel(int level) => level >= 1 && level <= 11;

    /// <summary>
    /// Fills <paramref name="record"/> with the board: every ball in order, and the waiting levels.
    /// Just after a release the dropped ball is still the current one and already in the box
    /// (<paramref name="currentDropped"/>): the ball that comes onto the line next is the preview, so
    /// both levels are the preview's. A ball knocked to a position no number can hold is left out
    /// rather than stopping every later save.
    /// </summary>
    public static void Capture(GameData.SaveData record, IEnumerable<SavedBall> balls, int? curLv, int? nxtLv, bool currentDropped, int maxLv)
    {
        record.lv.Clear();
        record.pos.Clear();
        record.vel.Clear();
        foreach (var ball in balls)
        {
            if (!Finite(ball.Position)) continue;
            var rounded = new Vector2(RoundVelocity(ball.Velocity.X), RoundVelocity(ball.Velocity.Y));
            record.lv.Add(ball.Level);
            record.pos.Add(ball.Position);
            record.vel.Add(Finite(rounded) ? rounded : Vector2.Zero);
        }
        if (currentDropped)
        {
            if (nxtLv is int next) record.curLv = record.nxtLv = next;
        }
        else
        {
            if (curLv is int cur) record.curLv = cur;
            if (nxtLv is int next) record.nxtLv = next;
        }
        record.maxLv = maxLv;
    }

    /// <summary>
    /// What of <paramref name="record"/> goes back on the field: the balls of the shortest of its
    /// three lists that lie between <paramref name="lower"/> and <paramref name="upper"/> (record
    /// units, offsets from the ball container) and not deep inside a ball kept before them (radii in
    /// record units by level: <paramref name="radiusOf"/>), the waiting levels (1 when unreadable),
    /// the top level within 1 to 12, and the score and revives used, never negative.
    /// </summary>
    public static Restored Restore(GameData.SaveData record, Vector2 lower, Vector2 upper, Func<int, float> radiusOf)
    {
        int n = Math.Min(record.lv.Count, Math.Min(record.pos.Count, record.vel.Count));
        var balls = new List<SavedBall>(Math.Min(n, MAX_SAVED_BALLS));
        var radii = new List<float>();
        int skipped = 0, overlapping = 0;
        for (int i = 0; i < n; i++)
        {
            var (lv, p, v) = (record.lv[i], record.pos[i], record.vel[i]);
            bool inBox = Finite(p) && p.X >= lower.X && p.X <= upper.X && p.Y >= lower.Y && p.Y <= upper.Y;
            if (!ValidLevel(lv) || !inBox || !Finite(v) || v.Length() > MAX_SAVED_SPEED || balls.Count >= MAX_SAVED_BALLS)
            {
                skipped++;
                continue;
            }
            // Two centres closer than the smaller ball's radius are a damaged record: no pile, and no
            // moment of play (a merge, a drop), puts balls so deep in each other. Placed, they would
            // burst apart or merge at once and score what nobody played.
            float radius = radiusOf(lv);
            bool inside = false;
            for (int k = 0; k < balls.Count && !inside; k++)
                inside = Vector2.Distance(balls[k].Position, p) < MIN_SAVED_SPACING * MathF.Min(radii[k], radius);
            if (inside)
            {
                skipped++;
                overlapping++;
                continue;
            }
            balls.Add(new SavedBall(lv, p, v));
            radii.Add(radius);
        }
        return new Restored(
            ValidLevel(record.curLv) ? record.curLv : 1,
            ValidLevel(record.nxtLv) ? record.nxtLv : 1,
            Math.Clamp(record.maxLv, 1, MAX_TOP_LEVEL),
            Math.Max(0, record.score),
            Math.Max(0, record.hammerUsed),
            balls,
            skipped,
            overlapping);
    }

    /// <summary>A record with a score is a game to resume (a game is saved only after its first drop, which scores).</summary>
    public static bool IsGameInProgress(GameData.SaveData record) => record.score != 0;

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

using System.Numerics;

namespace Vimbledrop.Data;

public sealed partial class GameData
{
    /// <summary>
    /// The game in progress as stored: parallel lists of ball levels, world positions and velocities
    /// (physics units), the two waiting levels, the top level, the score and the revives used.
    /// Field order is the stored order.
    /// </summary>
    public sealed class SaveData
    {
        public List<int> lv = new();
        public List<Vector2> pos = new();
        public List<Vector2> vel = new();
        public int nxtLv = 1;
        public int curLv = 1;
        public int maxLv = 1;
        public int score;
        public bool useItem;
        public int hammerUsed;
    }

    /// <summary>One row of a ranking: place, player name and score. A value, copied not shared.</summary>
    public record struct RankObject(int rank, string name, int score);
}

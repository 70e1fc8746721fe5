using System.Text;

namespace Vimbledrop.Server.Data;

/// <summary>
/// How many ranked players hold each value, kept in the table rank_counts so that a place far down
/// a ranking of millions costs a few hundred rows to read instead of a count over everyone ahead.
/// The values are counted in buckets at <see cref="Levels"/> levels: level 0 counts each value,
/// level l counts values that agree once shifted right by l × <see cref="Bits"/>. The players above
/// a value v are then, at each level, the buckets beside v's own under the same parent bucket and
/// above it: at most 63 rows a level. Every write that moves a player's value moves the counts in
/// the same transaction, and only at the levels where its old and new buckets differ (a new best
/// score within the same thousands leaves the coarse buckets, which most players share, untouched).
/// A ranking is named by a number: a <see cref="RankingKind"/>, or a daily drop's day (yyyyMMdd,
/// see <see cref="DailyRanking"/>), which can never be one of the kinds.
/// </summary>
public static class RankCounts
{
    /// <summary>Each bucket splits into 2^Bits buckets of the level below.</summary>
    public const int Bits = 6;

    /// <summary>Enough levels that the top one holds every value up to 2^36.</summary>
    public const int Levels = 6;

    private const long Mask = (1L << Bits) - 1;

    /// <summary>One change of a count: <paramref name="Delta"/> players more (or fewer) in a bucket.</summary>
    public readonly record struct Change(int Level, long Bucket, long Delta);

    /// <summary>
    /// Whether a bucket's count is ever read: the players above a value are summed from the buckets
    /// beside its own and above it, so the first bucket under each parent (bucket 0 of the top
    /// levels, which holds nearly every player) is never summed, and is not kept. Every new player
    /// would otherwise write those few rows, and writers of PostgreSQL would queue for their locks.
    /// </summary>
    public static bool Read(long bucket) => (bucket & Mask) != 0;

    /// <summary>
    /// The count changes when a player's value in a ranking goes from <paramref name="before"/> to
    /// <paramref name="after"/> (null: not in the ranking), ordered by level and bucket (so that
    /// writers of PostgreSQL take the rows' locks in one order).
    /// </summary>
    public static List<Change> Changes(long? before, long? after)
    {
        var list = new List<Change>(2 * Levels);
        for (int level = 0; level < Levels; level++)
        {
            long? b = before >> (level * Bits), a = after >> (level * Bits);
            if (b == a) continue;
            if (b is long old && Read(old)) list.Add(new Change(level, old, -1));
            if (a is long now && Read(now)) list.Add(new Change(level, now, +1));
        }
        list.Sort((x, y) => x.Level != y.Level ? x.Level.CompareTo(y.Level) : x.Bucket.CompareTo(y.Bucket));
        return list;
    }

    /// <summary>The statement that applies <paramref name="changes"/> of ranking <paramref name="kind"/>, and its parameters.</summary>
    public static (string Sql, (string, object?)[] Args) ApplySql(RankingKind kind, IReadOnlyList<Change> changes) => ApplySql((int)kind, changes);

    /// <summary>The ranking of the daily drop of <paramref name="day"/> (yyyyMMdd as a number).</summary>
    public static int DailyRanking(int day) => day;

    /// <summary>The statement that applies <paramref name="changes"/> of ranking <paramref name="ranking"/>, and its parameters.</summary>
    public static (string Sql, (string, object?)[] Args) ApplySql(int ranking, IReadOnlyList<Change> changes)
    {
        var sql = new StringBuilder("INSERT INTO rank_counts (kind, level, bucket, players) VALUES ");
        var args = new (string, object?)[changes.Count * 2];
        for (int i = 0; i < changes.Count; i++)
        {
            if (i > 0) sql.Append(", ");
            // Kind and level are small numbers of ours, written as they are; bucket and delta are parameters.
            sql.Append('(').Append(ranking).Append(", ").Append(changes[i].Level).Append(", @b").Append(i).Append(", @n").Append(i).Append(')');
            args[2 * i] = ("b" + i, changes[i].Bucket);
            args[2 * i + 1] = ("n" + i, changes[i].Delta);
        }
        sql.Append(" ON CONFLICT (kind, level, bucket) DO UPDATE SET players = rank_counts.players + excluded.players");
        return (sql.ToString(), args);
    }

    /// <summary>
    /// The same count as <see cref="AboveSql(int, long)"/> as an expression over a column of the
    /// statement it is part of (<paramref name="valueSql"/>, e.g. "p.best_score"), so the own row
    /// and its count come in one round trip.
    /// </summary>
    public static string AboveExpression(RankingKind kind, string valueSql)
    {
        var sql = new StringBuilder("(0");
        for (int level = 0; level < Levels; level++)
        {
            var own = $"({valueSql} >> {level * Bits})";
            sql.Append(" + (SELECT COALESCE(SUM(players), 0) FROM rank_counts WHERE kind = ").Append((int)kind)
                .Append(" AND level = ").Append(level).Append(" AND bucket > ").Append(own).Append(" AND bucket <= (").Append(own).Append(" | ").Append(Mask).Append("))");
        }
        return sql.Append(')').ToString();
    }

    /// <summary>The statement that counts the players of ranking <paramref name="kind"/> whose value is above <paramref name="value"/>.</summary>
    public static (string Sql, (string, object?)[] Args) AboveSql(RankingKind kind, long value) => AboveSql((int)kind, value);

    /// <summary>The statement that counts the players of ranking <paramref name="ranking"/> whose value is above <paramref name="value"/>.</summary>
    public static (string Sql, (string, object?)[] Args) AboveSql(int ranking, long value)
    {
        var sql = new StringBuilder("SELECT 0");
        var args = new (string, object?)[Levels * 2];
        for (int level = 0; level < Levels; level++)
        {
            long own = value >> (level * Bits);
            sql.Append(" + (SELECT COALESCE(SUM(players), 0) FROM rank_counts WHERE kind = ").Append(ranking)
                .Append(" AND level = ").Append(level).Append(" AND bucket > @o").Append(level).Append(" AND bucket <= @e").Append(level).Append(')');
            args[2 * level] = ("o" + level, own);
            args[2 * level + 1] = ("e" + level, own | Mask);
        }
        return (sql.ToString(), args);
    }

    /// <summary>Where each ranking of players keeps its value, the time it was reached, and which players it ranks.</summary>
    public static (string Value, string At, string Ranked) Columns(RankingKind kind) => kind switch
    {
        RankingKind.Score => ("best_score", "score_at", "score_at IS NOT NULL"),
        RankingKind.Archive => ("archive_count", "archive_at", "archive_count > 0"),
        _ => ("verified_score", "verified_at", "verified_at IS NOT NULL"),
    };

    /// <summary>Statements that count the ranked players of every ranking of players afresh (the daily drops' are kept).</summary>
    public static string[] RebuildSql() => RebuildSql(RankingKind.Score, RankingKind.Archive, RankingKind.Verified);

    /// <summary>Statements that count the ranked players of <paramref name="kinds"/> afresh (after a schema step or a bulk load).</summary>
    public static string[] RebuildSql(params RankingKind[] kinds)
    {
        var list = new List<string>();
        foreach (var kind in kinds)
        {
            var (value, _, ranked) = Columns(kind);
            list.Add($"DELETE FROM rank_counts WHERE kind = {(int)kind}");
            for (int level = 0; level < Levels; level++)
                list.Add($"""
                    INSERT INTO rank_counts (kind, level, bucket, players)
                    SELECT {(int)kind}, {level}, {value} / {1L << (level * Bits)}, COUNT(*) FROM players
                    WHERE {ranked} AND ({value} / {1L << (level * Bits)}) % {1L << Bits} <> 0
                    GROUP BY {value} / {1L << (level * Bits)}
                    """);
        }
        return list.ToArray();
    }
}

/*
 * Feeds damaged daily-log JSON to a game world before it starts, then checks which entries survive
 * reading and what is stored after the next game is logged. The second check parses the raw
 * preference again, so it sees what was written and not a cached list.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class DailyLogReadingTests
{
    /// <summary>
    /// An entry needs a text date and a numeric score, otherwise it is dropped. Scores are forced
    /// into a non-negative int: 2.9 is cut to 2, -3 becomes 0 and 1e30 becomes int.MaxValue.
    /// </summary>
    public static TheoryData<string, string[]> Stored => new()
    {
        { "{\"values\":[{\"date\":\"2026-12-01\",\"score\":5}]}", new[] { "2026-12-01=5" } },
        { "{\"values\":[null,{\"date\":\"2026-12-01\",\"score\":5}]}", new[] { "2026-12-01=5" } },
        { "{\"values\":[{\"score\":5},{\"date\":7,\"score\":5},{\"date\":\"a\",\"score\":6}]}", new[] { "a=6" } },
        { "{\"values\":[{\"date\":\"a\",\"score\":\"lots\"},{\"date\":\"b\"},{\"date\":\"c\",\"score\":2.9}]}", new[] { "c=2" } },
        { "{\"values\":[1,\"x\",[],{\"date\":\"d\",\"score\":-3}]}", new[] { "d=0" } },
        { "{\"values\":[{\"date\":\"e\",\"score\":1e30}]}", new[] { $"e={int.MaxValue}" } },
        { "not json", Array.Empty<string>() },
        { "{\"values\":5}", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Damaged_entries_are_left_out_and_not_written_back(string stored, string[] kept)
    {
        using var w = new GameWorld(prepare: p => p.SetString(Define.KEY_DAILY_LOG, stored));
        var logs = w.Data.DailyLogs;
        Assert.Equal(kept, logs.Select(l => $"{l.date}={l.score}"));
        w.Data.AddDailyLog(42);
        var again = GameData.ReadDailyLogs(Prefs.GetString(Define.KEY_DAILY_LOG));
        Assert.NotNull(again);
        // Survivors plus the new game, which sits first; a damaged entry written back would not
        // fit this count.
        Assert.Equal(kept.Length + 1, again!.Count);
        Assert.Equal(42, again[0].score);
    }
}

using System.Numerics;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Data;

/// <summary>
/// Writes and reads each stored record shape once with made-up values, so the JSON reader's
/// per-type set-up (reflection, generated accessors, compiled code) is done before a popup first
/// reads one in the middle of a frame. Touches no stored data and no game state; any thread.
/// </summary>
public static class DataWarmUp
{
    /// <summary>Runs every shape once; returns the names of those that did not come back as written (none in a sound build).</summary>
    public static List<string> Run()
    {
        var records = GameRecords.Records;
        var broken = new List<string>();
        if (GameData.ParseIntArray("[0,2]") is not [0, 2]) broken.Add("int array");

        if (!JsonRecord.TryFromJson<SList<int>>(JsonRecord.ToJson(new SList<int>(new List<int> { 7 }), records), records, out var list) || list?.values is not [7])
            broken.Add(nameof(SList<int>));

        var save = new GameData.SaveData { nxtLv = 3, curLv = 2 };
        save.lv.Add(4);
        save.pos.Add(new Vector2(1.5f, -2f));
        save.vel.Add(new Vector2(0.25f, 3f));
        if (!JsonRecord.TryFromJson<GameData.SaveData>(JsonRecord.ToJson(save, records), records, out var back) || back is null
            || back.lv is not [4] || back.pos is not [{ X: 1.5f, Y: -2f }] || back.vel is not [{ X: 0.25f, Y: 3f }]
            || (back.nxtLv, back.curLv) != (3, 2))
            broken.Add(nameof(GameData.SaveData));

        var logs = GameData.ReadDailyLogs(JsonRecord.ToJson(new SList<GameData.DailyLog>(new List<GameData.DailyLog> { new("2026-01-01", 9) }), records));
        if (logs is not [{ date: "2026-01-01", score: 9 }]) broken.Add(nameof(GameData.DailyLog));
        return broken;
    }
}

using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Data;

/// <summary>
/// Writes and reads each stored record shape once with made-up values, so the JSON reader's
/// per-type set-up (reflection, generated accessors, compiled code) is done before a popup first
/// reads one in the middle of a frame. Touches no stored data and no game state; any thread.
/// </summary>
public static class DataWarmUp
{
    public static void Run()
    {
        _ = GameData.ParseIntArray("[0,2]");
        JsonRecord.TryFromJson<SList<int>>(JsonRecord.ToJson(new SList<int>(new List<int> { 0 }), GameRecords.Records), GameRecords.Records, out _);
        var save = new GameData.SaveData();
        save.lv.Add(1);
        save.pos.Add(System.Numerics.Vector2.One);
        save.vel.Add(System.Numerics.Vector2.Zero);
        JsonRecord.TryFromJson<GameData.SaveData>(JsonRecord.ToJson(save, GameRecords.Records), GameRecords.Records, out _);
        _ = GameData.ReadDailyLogs(JsonRecord.ToJson(new SList<GameData.DailyLog>(new List<GameData.DailyLog> { new("2026-01-01", 1) }), GameRecords.Records));
    }
}

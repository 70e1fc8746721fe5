/*
 * Checks that records written through source-generated JSON contexts match those written by
 * reflection. FullSave supplies a filled save, Records pairs it with an empty save and two list
 * types, and the theory compares the two texts for each. The two facts then read the text back
 * through a generated context and write the result again by reflection, so the comparison is
 * between texts, not objects.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Tests.Game;

/// <summary>The published (trimmed, compiled ahead) build writes the stored records from
/// source-generated contexts: they must write and read exactly what the reflection records do.</summary>
public class GeneratedRecordsTests
{
    private static GameData.SaveData FullSave()
    {
        var save = new GameData.SaveData { score = 345, maxLv = 7, hammerUsed = 1, curLv = 2, nxtLv = 3, useItem = true };
        save.lv.AddRange([1, 2, 11]);
        // The 1e-7 is small enough to need an exponent in short form, so both writers must format
        // such floats alike.
        save.pos.AddRange([new Vector2(-3f, 0.1f), new Vector2(1.2f, -4.8f), new Vector2(0, 1e-7f)]);
        save.vel.AddRange([Vector2.Zero, new Vector2(0, -0.25f), new Vector2(3.5f, 2)]);
        return save;
    }

    public static TheoryData<string, object> Records() => new()
        {
            { "saved game", FullSave() },
            { "empty saved game", new GameData.SaveData() },
            { "owned music", new SList<int>([0, 3, 5]) },
            { "daily log", new SList<GameData.DailyLog>([new("2026-01-01", 12), new("2026-01-02", 0)]) },
        };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_generated_record_writes_what_reflection_writes(string what, object record)
    {
        var byReflection = JsonRecord.ToJson(record);
        // Each arm hands over the record under its concrete type, since the static type here is
        // only object.
        string generated = record switch
        {
            GameData.SaveData s => JsonRecord.ToJson(s, GameRecords.Records),
            SList<int> l => JsonRecord.ToJson(l, GameRecords.Records),
            SList<GameData.DailyLog> d => JsonRecord.ToJson(d, GameRecords.Records),
            _ => throw new ArgumentException(what),
        };
        Assert.Equal(byReflection, generated);
        // Two writers that both lost every member would still agree, so equality alone is not
        // enough.
        Assert.NotEqual("{}", generated);
    }

    [Fact]
    public void A_generated_saved_game_reads_back_whole()
    {
        var save = FullSave();
        var text = JsonRecord.ToJson(save, GameRecords.Records);
        Assert.True(JsonRecord.TryFromJson<GameData.SaveData>(text, GameRecords.Records, out var back));
        Assert.Equal(JsonRecord.ToJson(save), JsonRecord.ToJson(back!));
        // Text cut off after a key must give false rather than throw.
        Assert.False(JsonRecord.TryFromJson<GameData.SaveData>("{\"lv\":", GameRecords.Records, out _));
    }

    [Fact]
    public void The_settings_asset_reads_the_same_either_way()
    {
        var text = JsonRecord.ToJson(new TavrixSettings());
        Assert.True(JsonRecord.TryFromJson<TavrixSettings>(text, SettingsRecords.Records, out var generated));
        Assert.Equal(text, JsonRecord.ToJson(generated!));
    }
}

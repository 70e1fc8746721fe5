using System.Text.Json.Serialization;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Data;

/// <summary>Stored values the game reads with System.Text.Json directly (the owned skins), generated
/// at build time so a trimmed or NativeAOT build reads them too.</summary>
[JsonSerializable(typeof(List<int>))]
internal sealed partial class StoredJson : JsonSerializerContext;

/// <summary>The game's stored records (the saved game, the owned music, the daily log), written by
/// <see cref="JsonRecord"/> through <see cref="Records"/>.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameData.SaveData))]
[JsonSerializable(typeof(SList<int>))]
[JsonSerializable(typeof(SList<GameData.DailyLog>))]
internal sealed partial class GameRecords : JsonSerializerContext
{
    // Made on first use: the generated Default is set by a static initialiser of another part.
    private static readonly Lazy<System.Text.Json.JsonSerializerOptions> LazyRecords = new(MakeRecords);
    public static System.Text.Json.JsonSerializerOptions Records => LazyRecords.Value;
    private static System.Text.Json.JsonSerializerOptions MakeRecords() => JsonRecord.OptionsFor(Default);
}

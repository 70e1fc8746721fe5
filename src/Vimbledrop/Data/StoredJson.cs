using System.Text.Json.Serialization;

namespace Vimbledrop.Data;

/// <summary>Stored values the game reads with System.Text.Json directly (the owned skins), generated
/// at build time so a trimmed or NativeAOT build reads them too.</summary>
[JsonSerializable(typeof(List<int>))]
internal sealed partial class StoredJson : JsonSerializerContext;

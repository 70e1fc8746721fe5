using System.Text.Json.Serialization;

namespace Vimbledrop.App;

/// <summary>
/// The JSON the executable writes and reads itself (the STATS and REPLAY lines, window.json),
/// generated at build time so a trimmed or NativeAOT build writes it the same way. A report's
/// values are written by their type at run time: each type a report holds is listed here.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(bool))]
internal sealed partial class ReportJson : JsonSerializerContext;

/// <summary>window.json: indented, camel-case names.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowJson : JsonSerializerContext;

namespace Vimbledrop.Protocol;

/// <summary>
/// The requests the game sends and the service answers: every one a form POST with one field,
/// <see cref="ParamsField"/>, holding the Base64 of compact JSON (the remote values are a GET).
/// </summary>
public static class WireFormat
{
    public const string ParamsField = "params";

    public const string SetRank = "ZembraRank/setRank";
    public const string GetRank = "ZembraRank/getRank";
    public const string GetArchive = "ZembraRank/getArchive";
    public const string AddArchive = "ZembraRank/addArchive";

    /// <summary>The replay behind a place of the score list ("rank", 1…100).</summary>
    public const string GetReplay = "ZembraRank/getReplay";

    /// <summary>On the host of the service address, not below its path.</summary>
    public const string Feedback = "/POST/Feedback";
    public const string RemoteConfig = "RemoteConfig/config.json";

    /// <summary>The promotion list, followed by "/package/platform/language".</summary>
    public const string Promotions = "/JSON/GetCPI";
    public const string PromotionLog = "/JSON/PrLog";
}

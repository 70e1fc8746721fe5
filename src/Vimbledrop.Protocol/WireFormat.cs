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

    /// <summary>
    /// The replay behind a place of a list ("rank", 1…100): the score list, or with "date"
    /// (<see cref="DateFormat"/>) that day's daily drop list.
    /// </summary>
    public const string GetReplay = "ZembraRank/getReplay";

    /// <summary>
    /// A daily drop's result: "device_id", "name", "date" (<see cref="DateFormat"/>, the player's
    /// local date of the drop), "score" and "replay" (required). Reply: "result.status".
    /// </summary>
    public const string SetDaily = "ZembraRank/setDaily";

    /// <summary>
    /// A day's daily drop list: "device_id", "name", "date". Reply shaped as getRank's:
    /// "data.top_users" (that day's verified top 100) and "data.my_data" (rank, name, score, replay).
    /// </summary>
    public const string GetDaily = "ZembraRank/getDaily";

    /// <summary>The "date" field of the daily drop's requests: yyyyMMdd.</summary>
    public const string DateFormat = "yyyyMMdd";

    /// <summary>On the host of the service address, not below its path.</summary>
    public const string Feedback = "/POST/Feedback";
    public const string RemoteConfig = "RemoteConfig/config.json";

    /// <summary>The promotion list, followed by "/package/platform/language".</summary>
    public const string Promotions = "/JSON/GetCPI";
    public const string PromotionLog = "/JSON/PrLog";
}

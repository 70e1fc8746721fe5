/*
 * Turns each analytics or attribution call into one EventLog.Write, tagged with the service it
 * belongs to. The class keeps no state, so calls need no set-up or order here; parameters become
 * key and value pairs in the order given.
 */
using Vimbledrop.Engine.Platform;

namespace Vimbledrop.Services;

/// <summary>The analytics and attribution calls of the game: fire-and-forget, never waited on.</summary>
public static class Analytics
{
    public const string AnalyticsService = "analytics";
    public const string AttributionService = "attribution";

    public static void LogEvent(string name) => EventLog.Write(AnalyticsService, name);

    public static void LogEvent(string name, string parameter, string value) =>
        EventLog.Write(AnalyticsService, name, [new(parameter, value)]);

    /// <summary>
    /// ToList builds the pairs before Write is called, so no lazy query is handed over.
    /// </summary>
    public static void LogEvent(string name, params (string key, object value)[] parameters) =>
        EventLog.Write(AnalyticsService, name, parameters.Select(p => new KeyValuePair<string, object?>(p.key, p.value)).ToList());

    /// <summary>
    /// Recorded as an ordinary event named "user_property".
    /// </summary>
    public static void SetUserProperty(string name, string value) =>
        EventLog.Write(AnalyticsService, "user_property", [new("name", name), new("value", value)]);

    /// <summary>An attribution event with string values, in the order given.</summary>
    public static void SendAttributionEvent(string name, params (string key, string value)[] values) =>
        EventLog.Write(AttributionService, name, values.Select(p => new KeyValuePair<string, object?>(p.key, p.value)).ToList());
}

using Vimbledrop.Engine.Platform;

namespace Vimbledrop.Services;

/// <summary>The analytics and attribution calls of the game: fire-and-forget, never waited on.</summary>
public static class Analytics
{
    public const string AnalyticsService = "analytics";
    public const string AttributionService = "attribution";

    /// <summary>The analytics service's standard screen-view event.</summary>
    public const string SCREEN_VIEW = "screen_view";

    public static void LogEvent(string name) => EventLog.Write(AnalyticsService, name);

    public static void LogEvent(string name, string parameter, string value) =>
        EventLog.Write(AnalyticsService, name, [new(parameter, value)]);

    public static void LogEvent(string name, params (string key, object value)[] parameters) =>
        EventLog.Write(AnalyticsService, name, parameters.Select(p => new KeyValuePair<string, object?>(p.key, p.value)).ToList());

    public static void SetUserProperty(string name, string value) =>
        EventLog.Write(AnalyticsService, "user_property", [new("name", name), new("value", value)]);

    /// <summary>An attribution event with string values, in the order given.</summary>
    public static void SendAttributionEvent(string name, params (string key, string value)[] values) =>
        EventLog.Write(AttributionService, name, values.Select(p => new KeyValuePair<string, object?>(p.key, p.value)).ToList());

    /// <summary>The record name of an ad's revenue in the attribution service.</summary>
    public const string AdRevenueRecord = "ad_revenue";

    /// <summary>
    /// An ad's revenue for the attribution service: the network that filled it, the mediation
    /// platform, the currency, the amount, then the extra values in the order given.
    /// </summary>
    public static void LogAdRevenue(string monetizationNetwork, string mediationNetwork, string currency, double revenue,
        params (string key, string value)[] extras)
    {
        var values = new List<KeyValuePair<string, object?>>(4 + extras.Length)
        {
            new("monetization_network", monetizationNetwork),
            new("mediation_network", mediationNetwork),
            new("currency", currency),
            new("revenue", revenue),
        };
        foreach (var (key, value) in extras) values.Add(new(key, value));
        EventLog.Write(AttributionService, AdRevenueRecord, values);
    }

    public const string CrossPromotionImpressionRecord = "cross_promotion_impression";
    public const string CrossPromotionClickRecord = "cross_promotion_click";

    /// <summary>The attribution service's record of a promotion shown: the promoted app, this app as the campaign, "af_siteid".</summary>
    public static void RecordCrossPromoteImpression(string promotedAppId, string campaign, string siteId) =>
        EventLog.Write(AttributionService, CrossPromotionImpressionRecord,
            [new("promoted_app_id", promotedAppId), new("campaign", campaign), new("af_siteid", siteId)]);

    /// <summary>
    /// The attribution service's click on a promotion, then the store page: on the desktop the store
    /// link opens in the browser (http and https only).
    /// </summary>
    public static void AttributeAndOpenStore(string promotedAppId, string campaign, string siteId, string storeLink)
    {
        EventLog.Write(AttributionService, CrossPromotionClickRecord,
            [new("promoted_app_id", promotedAppId), new("campaign", campaign), new("af_siteid", siteId)]);
        UrlOpener.Open(storeLink);
    }
}

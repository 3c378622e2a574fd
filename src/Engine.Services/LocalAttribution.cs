namespace Engine.Services;

/// <summary>The attribution stand-in: every revenue record becomes a line of analytics.log.</summary>
public sealed class LocalAttribution : IAttributionService
{
    public void TrackAdRevenue(AdRevenueRecord record) =>
        AnalyticsLog.Append("attribution", "ad_revenue", new (string, object)[]
        {
            ("source", record.Source), ("revenue", record.Revenue), ("currency", record.Currency),
            ("ad_network", record.AdNetwork), ("ad_unit", record.AdUnit), ("placement", record.Placement),
        });
}

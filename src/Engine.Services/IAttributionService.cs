namespace Engine.Services;

/// <summary>The attribution service, which receives ad revenue.</summary>
public interface IAttributionService
{
    void TrackAdRevenue(AdRevenueRecord record);
}

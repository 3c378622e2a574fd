namespace Engine.Services;

/// <summary>One paid impression handed to the attribution service.</summary>
public sealed record AdRevenueRecord(string Source, double Revenue, string Currency, string AdNetwork = "", string AdUnit = "", string Placement = "");

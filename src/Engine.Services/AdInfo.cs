namespace Engine.Services;

/// <summary>What an ad service reports about one impression.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string Placement, double Revenue);

namespace Engine.Services;

/// <summary>What a successful review-flow request hands to the launch; good for one launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(object issuer) => Issuer = issuer;

    internal object Issuer { get; }

    internal bool Used { get; set; }
}

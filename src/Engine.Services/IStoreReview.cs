namespace Engine.Services;

/// <summary>
/// The in-app store review: request the flow, then launch it with the request's result. As on the
/// phone, a launch that ends without error says nothing about whether the player rated.
/// </summary>
public interface IStoreReview
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation<object> LaunchReviewFlow(ReviewInfo info);
}

using Engine;

namespace WendleBiz;

/// <summary>Asks for a store review; a desktop has no store, so it only says so.</summary>
public static class AppStoreReviewRequest
{
    public static void RequestReview() => Log.Info("A store review was asked for; this desktop build has no store to review in.");
}

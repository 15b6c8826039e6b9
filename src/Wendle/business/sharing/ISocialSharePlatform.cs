/*
 * Contract for sharing a link and text, reporting success to an optional handler.
 */
namespace WendleBiz;

public interface ISocialSharePlatform
{
    void SocialShare(string url, string text, Action<bool>? completionHandler);
}

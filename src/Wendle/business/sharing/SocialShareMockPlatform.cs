using System.Globalization;
using Engine;

namespace WendleBiz;

/// <summary>A share that only says what it would share; nothing selects it.</summary>
public sealed class SocialShareMockPlatform : ISocialSharePlatform
{
    public void SocialShare(string url, string text, Action<bool>? completionHandler)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Social share Mock Platform\nUrl: {0}\nText: {1}", url, text));
        completionHandler?.Invoke(true);
    }
}

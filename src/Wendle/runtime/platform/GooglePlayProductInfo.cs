namespace WendlePlatform;

/// <summary>Android product info for the Google Play store; nothing of its own is used at run time.</summary>
public sealed class GooglePlayProductInfo : AndroidProductInfo
{
}

namespace WendleBiz;

/// <summary>The business library's version, sent to the services as "wendlebiz_sdk_version".</summary>
public static class Version
{
    public const int Current = 5;
}

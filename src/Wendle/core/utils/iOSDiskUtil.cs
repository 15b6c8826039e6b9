namespace WendleUtils;

/// <summary>The other mobile platform's disk queries; a stub in this build.</summary>
public static class iOSDiskUtil
{
    /// <summary>Kept for the callers that set it; not used.</summary>
    public static Func<long>? LowDiskSpaceThresholdFunc { get; set; }

    public static bool IsAvailableDiskSpaceLow() => false;

    public static long TotalBytes() => long.MaxValue;

    public static long AvailableBytes() => long.MaxValue;
}

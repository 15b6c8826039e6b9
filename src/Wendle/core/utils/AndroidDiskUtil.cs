using Engine;
using Wendle.Native;

namespace WendleUtils;

/// <summary>Disk space through the native disk helper. The queries never fail: a failed call logs and answers the largest byte count.</summary>
public static class AndroidDiskUtil
{
    static AndroidDiskUtil()
    {
        EngineHost.RegisterStaticReset(static () => LowDiskSpaceThresholdFunc = null);
    }

    /// <summary>Replaces the 10 per cent threshold; takes the external-storage flag, answers bytes.</summary>
    public static Func<bool, long>? LowDiskSpaceThresholdFunc { get; set; }

    public static long AvailableBytes(bool externalStorage = false)
    {
        try
        {
            return new NativeClass(DiskUtil.JavaClassName).CallStatic<long>("_GetAvailableBytes", externalStorage);
        }
        catch (Exception ex)
        {
            Log.Error("Failed to get disk space availableBytes. Reason: " + ex.Message);
            return long.MaxValue;
        }
    }

    public static long TotalBytes(bool externalStorage = false)
    {
        try
        {
            return new NativeClass(DiskUtil.JavaClassName).CallStatic<long>("_GetTotalBytes", externalStorage);
        }
        catch (Exception ex)
        {
            Log.Error("Failed to get disk space totalBytes. Reason: " + ex.Message);
            return long.MaxValue;
        }
    }

    /// <summary>10 per cent of the total, in whole bytes; 0 when the total could not be read.</summary>
    public static long LowDiskSpaceThreshold(bool externalStorage = false)
    {
        long total = TotalBytes(externalStorage);
        // Total × 10 / 100 without overflow; the failure answer wraps to 0 there, so an unreadable disk never counts as low.
        return total == long.MaxValue ? 0 : total / 10;
    }

    public static bool IsAvailableDiskSpaceLow(bool externalStorage = false)
    {
        long threshold = LowDiskSpaceThresholdFunc?.Invoke(externalStorage) ?? LowDiskSpaceThreshold(externalStorage);
        return AvailableBytes(externalStorage) <= threshold;
    }
}

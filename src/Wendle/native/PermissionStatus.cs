using Engine;

namespace Wendle.Native;

/// <summary>Desktop stand-in of the native permission helper: the desktop grants everything without asking.</summary>
[NativeClass(PermissionStatus.JavaClassName)]
public sealed class PermissionStatus
{
    public const string JavaClassName = "com.wendlewendle.wendleutils.PermissionStatus";

    static PermissionStatus()
    {
        EngineHost.RegisterStaticReset(static () => Denied.Clear());
    }

    /// <summary>Permission names to answer as not granted and already asked (tests, or a desktop setting).</summary>
    public static HashSet<string> Denied { get; } = new(StringComparer.Ordinal);

    /// <param name="activity">The app's activity; the desktop has none and ignores it.</param>
    public static bool _IsPermissionGranted(object? activity, string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        return !Denied.Contains(permission);
    }

    public static bool _HasAskedForPermission(object? activity, string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        return Denied.Contains(permission);
    }
}

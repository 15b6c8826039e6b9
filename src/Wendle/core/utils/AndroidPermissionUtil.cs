using Engine;
using Wendle.Native;

namespace WendleUtils;

/// <summary>Android permission queries through the native permission helper; each logs its answer and never fails.</summary>
public static class AndroidPermissionUtil
{
    public static bool IsPermissionGranted(string permission)
    {
        bool granted;
        try
        {
            granted = PermissionStatus._IsPermissionGranted(CurrentActivity, permission);
        }
        catch (Exception ex)
        {
            Log.Error($"Failed to check if {permission} permission is granted. Reason: {ex.Message}");
            granted = false;
        }
        Log.Info($"Is [{permission}] granted? [{granted}]");
        return granted;
    }

    public static bool HasAskedForPermission(string permission)
    {
        bool asked;
        try
        {
            asked = PermissionStatus._HasAskedForPermission(CurrentActivity, permission);
        }
        catch (Exception ex)
        {
            Log.Error($"Failed to check if {permission} permission was asked. Reason: {ex.Message}");
            asked = false;
        }
        Log.Info($"Has [{permission}] asked? [{asked}]");
        return asked;
    }

    // The player's current activity on Android; the desktop has none.
    static object? CurrentActivity => null;
}

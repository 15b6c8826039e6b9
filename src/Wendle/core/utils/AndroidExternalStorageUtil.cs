/*
 * Asks the native storage helper, afresh on each call, whether external storage is mounted and
 * where its public directory is. An exception becomes an error log plus a fallback answer, which
 * is then logged like a real one.
 */
using Engine;
using Wendle.Native;

namespace WendleUtils;

/// <summary>External storage through the native storage helper; each query logs its answer and never fails.</summary>
public static class AndroidExternalStorageUtil
{
    public static bool IsExternalStorageMounted()
    {
        bool mounted;
        try
        {
            mounted = new NativeClass(ExternalStorageUtil.JavaClassName).CallStatic<bool>("_IsExternalStorageReadAndWritable");
        }
        catch (Exception ex)
        {
            Log.Error("Failed to check if external storage is mounted. Reason: " + ex.Message);
            // Callers cannot tell a failed call from storage that is not mounted.
            mounted = false;
        }
        Log.Info($"Is external storage mounted? [{mounted}]");
        return mounted;
    }

    public static string GetExternalPublicDirectory()
    {
        string path;
        try
        {
            // Null becomes an empty path, the same answer as after an exception.
            path = new NativeClass(ExternalStorageUtil.JavaClassName).CallStatic<string?>("_GetExternalPublicDirectory") ?? "";
        }
        catch (Exception ex)
        {
            Log.Error("Failed to get external storage file path. Reason: " + ex.Message);
            path = "";
        }
        Log.Info($"External storage file path is [{path}]");
        return path;
    }
}

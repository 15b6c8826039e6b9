using Engine;

namespace Wendle.Native;

/// <summary>Desktop stand-in of the native external-storage helper: the user's home folder is the shared storage.</summary>
[NativeClass(ExternalStorageUtil.JavaClassName)]
public sealed class ExternalStorageUtil
{
    public const string JavaClassName = "com.wendlewendle.wendleutils.ExternalStorageUtil";

    static ExternalStorageUtil()
    {
        EngineHost.RegisterStaticReset(static () => PublicDirectoryOverride = null);
    }

    /// <summary>A folder used in place of the home folder (tests, or a desktop setting).</summary>
    public static string? PublicDirectoryOverride { get; set; }

    internal static string PublicDirectory
    {
        get
        {
            if (!string.IsNullOrEmpty(PublicDirectoryOverride)) return PublicDirectoryOverride;
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return string.IsNullOrEmpty(home) ? throw new IOException("The user has no home folder.") : home;
        }
    }

    /// <summary>Whether the shared folder exists and can be written.</summary>
    public static bool _IsExternalStorageReadAndWritable()
    {
        var dir = new DirectoryInfo(PublicDirectory);
        return dir.Exists && !dir.Attributes.HasFlag(FileAttributes.ReadOnly);
    }

    public static string _GetExternalPublicDirectory() => PublicDirectory;
}

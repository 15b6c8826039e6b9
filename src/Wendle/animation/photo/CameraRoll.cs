using System.Globalization;
using Engine;

namespace WendlePhoto;

/// <summary>Writes a picture as a PNG into the app's data folder and asks the native gallery saver to add it to the gallery.</summary>
public static class CameraRoll
{
    public const string SaverClassName = "com.wendlewendle.savescreenshot.SaveScreenshot";

    /// <summary>The native saver, kept after the first save.</summary>
    public static NativeObject? i;

    /// <summary>The activity handed to the saver.</summary>
    public static NativeObject? currentActivity;

    static CameraRoll() => EngineHost.RegisterStaticReset(static () =>
    {
        i = null;
        currentActivity = null;
    });

    /// <summary>A file name from the local date and time, to the millisecond.</summary>
    public static string DefaultFilename
    {
        get
        {
            var now = DateTime.Now;
            return string.Format(CultureInfo.InvariantCulture, "{0:D4}-{1:D2}-{2:D2}-{3:D2}{4:D2}{5:D2}.{6:D3}.png",
                now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, now.Millisecond);
        }
    }

    public static void Save(Texture2D texture) => SaveScreenshot(texture, DefaultFilename);

    public static void Save(Texture2D texture, string pngName) => SaveScreenshot(texture, pngName);

    /// <summary>
    /// Writes the picture to the data folder under <paramref name="pngName"/> (a plain file name: no folders, not
    /// rooted, no "..") and hands it to the gallery saver. Errors reach the caller; the file stays when only the
    /// gallery step fails.
    /// </summary>
    public static void SaveScreenshot(Texture2D texture, string pngName)
    {
        ArgumentNullException.ThrowIfNull(texture);
        CheckName(pngName);
        string path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.PersistentDataPath, pngName);
        if (i == null)
        {
            var saverClass = new NativeClass(SaverClassName);
            try { i = saverClass.CallStatic<NativeObject>("instance"); }
            finally { saverClass.Dispose(); }
        }
        Directory.CreateDirectory(Application.PersistentDataPath);
        FileWrites.WriteAllBytes(path, texture.EncodeToPNG());
        if (currentActivity == null)
        {
            var player = new NativeClass(NativeBridge.PlayerClassName);
            try { currentActivity = player.GetStatic<NativeObject>("currentActivity"); }
            finally { player.Dispose(); }
        }
        i!.Call("SaveImage", pngName, path, currentActivity);
    }

    static void CheckName(string? pngName)
    {
        if (string.IsNullOrWhiteSpace(pngName)) throw new ArgumentException("A picture needs a file name.", nameof(pngName));
        if (Path.IsPathRooted(pngName) || pngName.Contains('/') || pngName.Contains('\\') || pngName.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"'{pngName}' is not a plain file name; a picture is saved only into the app's own folder.", nameof(pngName));
    }
}

using Engine;

namespace Wendle.Native;

/// <summary>
/// Desktop stand-in of the native gallery saver: copies a picture the app wrote into its data folder into the user's
/// pictures folder under "Dwellton", never over an earlier one (" (2)", " (3)" ... before ".png"), and logs where it went.
/// </summary>
[NativeClass(JavaClassName)]
public sealed class SaveScreenshot
{
    public const string JavaClassName = "com.wendlewendle.savescreenshot.SaveScreenshot";
    public const string FolderName = "Dwellton";

    static SaveScreenshot? s_Instance;

    static SaveScreenshot() => EngineHost.RegisterStaticReset(static () =>
    {
        s_Instance = null;
        PicturesFolder = null;
    });

    /// <summary>Where the gallery lives; the pictures folder the screenshot key uses unless set.</summary>
    public static string? PicturesFolder { get; set; }

    public static SaveScreenshot instance() => s_Instance ??= new SaveScreenshot();

    /// <summary>The last file it added to the gallery.</summary>
    public string? LastSaved { get; private set; }

    public void SaveImage(string fileName, string filePath, object? activity)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        // Only what the app wrote into its own folder goes to the gallery.
        var data = Path.GetFullPath(Application.PersistentDataPath) + Path.DirectorySeparatorChar;
        var source = Path.GetFullPath(filePath);
        if (!source.StartsWith(data, StringComparison.Ordinal))
            throw new ArgumentException($"'{filePath}' is not in the app's data folder.", nameof(filePath));
        var folder = Path.Combine(PicturesFolder ?? ScreenCapture.PicturesFolder, FolderName);
        Directory.CreateDirectory(folder);
        var name = Path.GetFileNameWithoutExtension(fileName);
        var target = Path.Combine(folder, name + ".png");
        for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"{name} ({n}).png");
        FileWrites.Copy(source, target, overwrite: false);
        LastSaved = target;
        Log.Info($"The picture was saved to {target}.");
    }
}

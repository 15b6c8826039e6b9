/*
 * Registers a JSON text with the content catalogue and hands it Make as the way to produce it.
 * Make stamps the build number, the current UTC time and the commit, so two bakes of the same
 * sources differ in their date.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Dwellton.Content.Build;
using Dwellton.Content.Platform;

namespace Dwellton.Content.Business;

/// <summary>The build details the version overlay shows: build number, commit and when the content was baked.</summary>
public static class BuildManifest
{
    public const string Path = "Assets/Wendle/Biz/Resources/KernoCloudBuildManifest.json";

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Text(Path, Make);

    static string Make() => new JsonObject
    {
        ["buildNumber"] = PlatformContent.Build.ToString(CultureInfo.InvariantCulture),
        ["commit"] = Commit(),
        ["bakeDate"] = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
    }.ToJsonString();

    /// <summary>
    /// A missing git program, a folder outside a repository or empty output gives "unknown", so the
    /// manifest can be made without source control.
    /// </summary>
    static string Commit()
    {
        try
        {
            var start = new ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("rev-parse");
            start.ArgumentList.Add("--short=12");
            start.ArgumentList.Add("HEAD");
            using var git = Process.Start(start);
            if (git == null) return "unknown";
            // Output is read to its end before the wait, because git could block on a full pipe if
            // nobody emptied it.
            var text = git.StandardOutput.ReadToEnd().Trim();
            return git.WaitForExit(5000) && git.ExitCode == 0 && text.Length > 0 ? text : "unknown";
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return "unknown";
        }
    }
}

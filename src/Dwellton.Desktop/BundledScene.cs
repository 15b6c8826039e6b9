using Dwellton.Content.Shell;
using Engine;
using WendleApp.Project;
using WendleCore.AssetBundles;

namespace Dwellton.Desktop;

/// <summary>
/// Opens the bundles a scene asked for with --scene lives in, before its first frame. In play the project
/// navigator opens them when the title hands over; a scene started directly has no title before it. The
/// bundles opened here are handed to the first reference that asks for them, so the navigator later finds
/// them open instead of failing to open them twice. The content is entered as the navigator enters it on the
/// way in: its own settings (its physics layers above all) pushed and its bundles held.
/// </summary>
public static class BundledScene
{
    /// <summary>The bundles to open for the scene: its own, after the game's resources when it is a game scene.</summary>
    public static IReadOnlyList<string> BundlesFor(ContentIndex index, string scenePath)
    {
        if (index.BundleOf(scenePath) is not { } own) return Array.Empty<string>();
        return own == GameContentInfo.SceneBundle ? new[] { GameContentInfo.ResourceBundle, own } : new[] { own };
    }

    /// <summary>Opens the scene's bundles; false with a one-line reason when one cannot be opened.</summary>
    public static bool Open(ContentIndex index, string folder, string scenePath, out string error)
    {
        error = "";
        var opened = new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
        foreach (var name in BundlesFor(index, scenePath))
        {
            var file = index.FileOfBundle(name);
            var bundle = file == null ? null : AssetBundle.LoadFromFile(Path.Combine(folder, file));
            if (bundle == null)
            {
                foreach (var b in opened.Values) b.Unload(true);
                error = $"--scene '{scenePath}' needs the bundle '{name}', which could not be opened.";
                return false;
            }
            opened[name] = bundle;
            Log.Info($"--scene: opened the bundle '{name}' for '{scenePath}'.");
        }
        if (opened.Count == 0) return true;
        var previous = AssetBundleReference.CreateAdaptor;
        AssetBundleReference.CreateAdaptor = name => opened.Remove(name, out var bundle)
            ? new OpenedBundleAdaptor(name, bundle)
            : previous != null ? previous(name) : AssetBundleMap.Instance.CreateAdaptor(name, false, null);
        return true;
    }

    /// <summary>The project's content whose bundles hold the scene; none for a scene outside every content.</summary>
    public static WendleApp.Content.ContentInfo? ContentOf(ContentIndex index, string scenePath)
    {
        if (index.BundleOf(scenePath) is not { } own) return null;
        foreach (var content in ProjectInfo.Instance?.ContentInfo ?? Array.Empty<WendleApp.Content.ContentInfo?>())
            if (content != null && (content.SceneAssetBundleName == own || content.ResourceAssetBundleName == own)) return content;
        return null;
    }

    static (ContentIndex Index, string Scene)? s_PendingContent;

    /// <summary>The project's own scenes lie here: the bootstrap, the intro, the title, the loading and error scenes.</summary>
    const string ProjectFolder = "Assets/Project/";

    /// <summary>Has the scene's content entered when the host starts, once the content's types are known.</summary>
    public static void EnterContentAtStart(ContentIndex index, string scenePath) => s_PendingContent = (index, scenePath);

    [RunOnLoad(LoadTime.BeforeFirstScene)]
    static void EnterPendingContent()
    {
        if (s_PendingContent is not { } pending) return;
        s_PendingContent = null;
        if (ContentOf(pending.Index, pending.Scene) is not { } content)
        {
            // A game scene outside the bundles (a playset) is left by its home button as a content is.
            if (!pending.Scene.StartsWith(ProjectFolder, StringComparison.Ordinal)) ProjectNavigator.StartInOpenedScene();
            return;
        }
        // The project's defaults are taken first, from the engine's own values, so leaving the content later
        // restores those and not the content's.
        ProjectNavigator.CreateDefaultSettings();
        ProjectNavigator.ApplyContentSettings(content);
        // Held by the navigator from the start, the bundles stay open between scenes as on the way in through the
        // title, and the home button leaves the content.
        ProjectNavigator.StartInContent(content);
    }

    /// <summary>A source whose work is already done: the bundle was opened before the run.</summary>
    sealed class OpenedBundleAdaptor(string name, AssetBundle bundle) : IAssetBundleAdaptor
    {
        public AssetBundle? assetBundle => bundle;
        public string? assetBundleName => name;
        public string? error => null;
        public bool isDone => true;
        public bool keepWaiting => false;
        public float progress => 1f;
        public bool canSkipLowDiskSpaceCheck => true;
        public void Dispose() { }
    }
}

using Dwellton.Content.Shell;
using Engine;
using WendleCore.AssetBundles;

namespace Dwellton.Desktop;

/// <summary>
/// Opens the bundles a scene asked for with --scene lives in, before its first frame. In play the project
/// navigator opens them when the title hands over; a scene started directly has no title before it. The
/// bundles opened here are handed to the first reference that asks for them, so the navigator later finds
/// them open instead of failing to open them twice.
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
        }
        if (opened.Count == 0) return true;
        var previous = AssetBundleReference.CreateAdaptor;
        AssetBundleReference.CreateAdaptor = name => opened.Remove(name, out var bundle)
            ? new OpenedBundleAdaptor(name, bundle)
            : previous != null ? previous(name) : AssetBundleMap.Instance.CreateAdaptor(name, false, null);
        return true;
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

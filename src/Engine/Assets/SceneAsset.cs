using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>A serialized scene: loading its path builds the hierarchy into a new scene and runs the hooks.</summary>
public sealed class SceneAsset : Asset
{
    readonly byte[] m_Document;

    internal SceneAsset(byte[] document, string name)
    {
        m_Document = document;
        Name = name;
    }

    internal byte[] Document => m_Document;

    /// <summary>
    /// Runs a scene builder without loading the scene (objects stay inactive, no hook runs) and stores what
    /// it made. The asset gets <paramref name="scenePath"/> as its path.
    /// </summary>
    public static SceneAsset Build(string scenePath, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(scenePath);
        ArgumentNullException.ThrowIfNull(builder);
        var scene = new Scene(Scene.NameFromPath(scenePath), scenePath);
        SceneObject[] roots;
        using (AssetAuthoring.Begin(scene)) builder(scene);
        roots = scene.GetRootObjects();
        try
        {
            var asset = new SceneAsset(DocumentWriter.WriteHierarchy(roots, "scene", $"Scene '{scenePath}'"), scene.Name);
            AssetIdentity.Set(asset, scenePath);
            return asset;
        }
        finally
        {
            foreach (var r in roots) r.DestroyNow();
        }
    }

    /// <summary>A snapshot of a scene's root objects as they are now.</summary>
    public static SceneAsset FromScene(Scene scene)
    {
        var roots = scene.GetRootObjects();
        return new SceneAsset(DocumentWriter.WriteHierarchy(roots, "scene", $"Scene '{scene.Path}'"), scene.Name);
    }

    public string ToJson() => Encoding.UTF8.GetString(m_Document);

    /// <summary>Creates the objects in <paramref name="scene"/>, then activates the roots in order.</summary>
    internal void BuildInto(Scene scene, IAssetResolver? resolver)
    {
        using var doc = JsonDocument.Parse(m_Document);
        var reader = new DocumentReader($"Scene '{scene.Path}'", resolver);
        var roots = reader.ReadHierarchy(doc.RootElement, scene, null);
        foreach (var root in roots)
            if (!root.m_IsDestroyed && root.m_ActiveSelf && scene.IsLoaded && !root.m_ActiveInHierarchy)
                Lifecycle.SetHierarchyActive(root, true);
    }
}

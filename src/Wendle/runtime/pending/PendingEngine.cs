// Temporary stand-ins for engine types that are being built elsewhere; removed when those land.
#pragma warning disable CS1591
using System.Collections;

namespace Engine;

public abstract class OptionAsset : EngineObject
{
    protected virtual void OnAfterLoad() { }
    /// <summary>
    /// Being internal, this is reachable only from the same assembly; StubAfterLoad opens the same
    /// call to other assemblies, since OnAfterLoad itself is protected.
    /// </summary>
    internal void RaiseAfterLoad() => OnAfterLoad();
    public static void StubAfterLoad(OptionAsset a) => a.RaiseAfterLoad();
}

public sealed class TextAsset : EngineObject
{
    public string Text { get; set; } = "";
}

public sealed class ObjectTemplate : EngineObject
{
    public SceneObject? Root { get; set; }
}

public sealed class ResourceLoadOperation : AsyncOperation
{
    public EngineObject? Asset { get; internal set; }
    /// <summary>
    /// The asset is stored before Complete, so the result is already in place once the operation
    /// counts as complete.
    /// </summary>
    public void StubFinish(EngineObject? asset) { Asset = asset; Complete(); }
}

public static class BuiltInResources
{
    /// <summary>
    /// Keys match exactly, case included, and registering a path again replaces its earlier asset.
    /// </summary>
    static readonly Dictionary<string, EngineObject> s_Stub = new();
    public static void StubRegister(string path, EngineObject asset) => s_Stub[path] = asset;
    public static void StubClear() => s_Stub.Clear();
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;
    /// <summary>
    /// The registered asset wins if it already has the requested type. Otherwise a component type
    /// is looked up on a template's root: asking for a SceneTransition where an ObjectTemplate is
    /// registered returns the root's component, or null when Root is null.
    /// </summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (!s_Stub.TryGetValue(path, out var a)) return null;
        if (type.IsInstanceOfType(a)) return a;
        if (typeof(Component).IsAssignableFrom(type) && a is ObjectTemplate t) return t.Root?.GetComponent(type);
        return null;
    }
    /// <summary>
    /// The load runs synchronously and the operation is complete on return; a missing path shows
    /// only as a null Asset.
    /// </summary>
    public static ResourceLoadOperation LoadAsync(string path, Type type)
    {
        var op = new ResourceLoadOperation();
        op.StubFinish(Load(path, type));
        return op;
    }
}

public sealed class AssetBundle : EngineObject
{
    public static readonly Dictionary<string, AssetBundle> StubFiles = new();
    public readonly Dictionary<string, EngineObject> StubAssets = new();
    public bool StubUnloaded;
    /// <summary>
    /// Stays null until Unload is called, then holds the argument of the latest call.
    /// </summary>
    public bool? StubUnloadedAll;
    /// <summary>
    /// An unknown path still completes, with a null bundle; a known path yields the same shared
    /// instance on each load.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        var op = new AssetBundleCreateRequest();
        StubFiles.TryGetValue(path, out var b);
        op.StubFinish(b);
        return op;
    }
    /// <summary>
    /// Matches the asset's own type only; unlike BuiltInResources.Load, it does not search a
    /// template for a component.
    /// </summary>
    public EngineObject? LoadAsset(string path, Type type)
        => StubAssets.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null;
    public AssetLoadOperation LoadAssetAsync(string path, Type type)
    {
        var op = new AssetLoadOperation();
        op.StubFinish(LoadAsset(path, type));
        return op;
    }
    /// <summary>
    /// Only records the call: StubAssets keeps its entries, so LoadAsset still answers afterwards.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects) { StubUnloaded = true; StubUnloadedAll = unloadAllLoadedObjects; }
}

public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? AssetBundle { get; private set; }
    public void StubFinish(AssetBundle? b) { AssetBundle = b; Complete(); }
}

public sealed class AssetLoadOperation : AsyncOperation
{
    public EngineObject? Asset { get; private set; }
    public void StubFinish(EngineObject? a) { Asset = a; Complete(); }
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SerializedDataAttribute : Attribute { }

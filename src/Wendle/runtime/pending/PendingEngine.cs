// Temporary stand-ins for engine types that are being built elsewhere; removed when those land.
#pragma warning disable CS1591
using System.Collections;

namespace Engine;

public abstract class OptionAsset : EngineObject
{
    protected virtual void OnAfterLoad() { }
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
    public void StubFinish(EngineObject? asset) { Asset = asset; Complete(); }
}

public static class BuiltInResources
{
    static readonly Dictionary<string, EngineObject> s_Stub = new();
    public static void StubRegister(string path, EngineObject asset) => s_Stub[path] = asset;
    public static void StubClear() => s_Stub.Clear();
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;
    public static EngineObject? Load(string path, Type type)
    {
        if (!s_Stub.TryGetValue(path, out var a)) return null;
        if (type.IsInstanceOfType(a)) return a;
        if (typeof(Component).IsAssignableFrom(type) && a is ObjectTemplate t) return t.Root?.GetComponent(type);
        return null;
    }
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
    public bool? StubUnloadedAll;
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        var op = new AssetBundleCreateRequest();
        StubFiles.TryGetValue(path, out var b);
        op.StubFinish(b);
        return op;
    }
    public EngineObject? LoadAsset(string path, Type type)
        => StubAssets.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null;
    public AssetLoadOperation LoadAssetAsync(string path, Type type)
    {
        var op = new AssetLoadOperation();
        op.StubFinish(LoadAsset(path, type));
        return op;
    }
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

public readonly struct Hash128 : IEquatable<Hash128>
{
    readonly ulong m_A, m_B;
    public Hash128(ulong a, ulong b) { m_A = a; m_B = b; }
    public bool IsValid => m_A != 0 || m_B != 0;
    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text == null || text.Length != 32) return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var a)) return false;
        if (!ulong.TryParse(text.AsSpan(16), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var b)) return false;
        hash = new Hash128(a, b);
        return true;
    }
    public override string ToString() => m_A.ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + m_B.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    public bool Equals(Hash128 other) => m_A == other.m_A && m_B == other.m_B;
    public override bool Equals(object? obj) => obj is Hash128 h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(m_A, m_B);
    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);
    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SerializedDataAttribute : Attribute { }

using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// An object template: a serialized hierarchy with one root, kept outside every loaded scene so it never
/// becomes active and none of its hooks run. <c>Instantiate(template)</c> makes live copies.
/// </summary>
public sealed class ObjectTemplate : Asset
{
    readonly Scene m_Holder;
    SceneObject? m_Root;
    Dictionary<int, EngineObject>? m_LoadedIds;
    Dictionary<EngineObject, int>? m_LoadedIdsOf;

    ObjectTemplate(string name)
    {
        Name = name;
        m_Holder = new Scene(name, "");
        AssetIdentity.RegisterTemplate(m_Holder, this);
    }

    /// <summary>The template's root object (inactive in the hierarchy; its own active flag is what copies get).</summary>
    public SceneObject Root => RootOrNull ?? throw new InvalidOperationException($"The template '{Name}' has no root.");

    internal SceneObject? RootOrNull => m_Root ?? (m_Holder.m_Roots.Count > 0 ? m_Holder.m_Roots[0] : null);

    /// <summary>
    /// Authors a template in code. Objects made inside <paramref name="build"/> go into the template's own
    /// scene (parent them under the root); no hook runs on them.
    /// </summary>
    public static ObjectTemplate Build(string name, Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var t = new ObjectTemplate(name);
        var root = SceneObject.CreateInactive(name, t.m_Holder, null);
        root.m_ActiveSelf = true;
        t.m_Root = root;
        using (AssetAuthoring.Begin(t.m_Holder)) build(root);
        t.DropStrayRoots();
        return t;
    }

    /// <summary>A template that is a copy of a live object (its serialized state, as Instantiate would copy it).</summary>
    public static ObjectTemplate FromObject(SceneObject source)
    {
        if (!source.Exists()) throw new ArgumentException("The object is missing.", nameof(source));
        var t = new ObjectTemplate(source.Name);
        t.m_Root = HierarchyCloner.Copy(source, t.m_Holder, null, null, out _);
        return t;
    }

    /// <summary>The template's JSON document (the form stored in bundles).</summary>
    public string ToJson() => DocumentWriter.WriteHierarchy(new[] { Root }, "template", $"Template '{Name}'", static s => Encoding.UTF8.GetString(s));

    internal byte[] ToJsonBytes() => DocumentWriter.WriteHierarchy(new[] { Root }, "template", $"Template '{Name}'");

    /// <summary>Reads a template document; references to assets resolve against the loaded content.</summary>
    public static ObjectTemplate FromJson(string json, string? name = null)
    {
        using var doc = JsonDocument.Parse(json);
        return Read(doc.RootElement, name, $"Template '{name}'", ContentResolver.Shared, null);
    }

    /// <summary>Creates the template from a document; <paramref name="created"/> sees it before its fields resolve (so cycles work).</summary>
    internal static ObjectTemplate Read(JsonElement document, string? name, string source, IAssetResolver? resolver, Action<ObjectTemplate>? created)
    {
        var reader = new DocumentReader(source, resolver);
        var t = new ObjectTemplate(name ?? "");
        created?.Invoke(t);
        try
        {
            // Ids (and the root, first in the holder scene) exist before fields resolve, so references back into
            // this template from templates it loads on the way find them.
            t.m_LoadedIds = reader.Ids;
            var roots = reader.ReadHierarchy(document, t.m_Holder, null);
            if (roots.Count != 1)
            {
                foreach (var r in roots) r.DestroyNow();
                throw new FormatException($"a template has one root object, this one has {roots.Count}");
            }
            t.m_Root = roots[0];
            if (string.IsNullOrEmpty(name)) t.Name = t.m_Root.Name;
        }
        catch
        {
            t.m_IsDestroyed = true;
            throw;
        }
        return t;
    }

    /// <summary>Local ids of the template's objects and components, as its document numbers them.</summary>
    internal IReadOnlyDictionary<EngineObject, int> IdMap()
    {
        if (m_LoadedIds != null)
        {
            if (m_LoadedIdsOf == null)
            {
                m_LoadedIdsOf = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
                foreach (var (id, obj) in m_LoadedIds) m_LoadedIdsOf[obj] = id;
            }
            return m_LoadedIdsOf;
        }
        var ids = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        int next = 1;
        if (m_Root.Exists()) HierarchyIds.Assign(m_Root, ids, ref next);
        return ids;
    }

    internal EngineObject? ObjectWithId(int id)
    {
        if (m_LoadedIds != null) return m_LoadedIds.TryGetValue(id, out var o) && o.Exists() ? o : null;
        foreach (var (obj, i) in IdMap())
            if (i == id) return obj;
        return null;
    }

    void DropStrayRoots()
    {
        foreach (var stray in m_Holder.GetRootObjects())
        {
            if (stray == m_Root) continue;
            Log.Warning($"Template '{Name}': '{stray.Name}' was made but not put under the root; it is dropped.", stray);
            stray.DestroyNow();
        }
    }

    internal override void DestroyNow()
    {
        if (m_Root.Exists()) m_Root.DestroyNow();
        base.DestroyNow();
    }
}

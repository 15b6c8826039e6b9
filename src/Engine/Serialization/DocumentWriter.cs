using System.Buffers;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes templates, scenes and single assets as JSON documents. References inside the written objects are
/// local ids, references to assets are asset path plus identifier, and assets made in code without a path
/// are embedded in the same document.
/// </summary>
internal sealed class DocumentWriter : SerialWriter
{
    public const int Format = 1;

    static readonly JsonWriterOptions s_Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Compact documents are read by the game only: no indentation.
    static readonly JsonWriterOptions s_CompactOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static JsonWriterOptions WriteOptions => CompactWriting.Current != null ? s_CompactOptions : s_Options;

    readonly Dictionary<EngineObject, int> m_Ids = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineObject> m_Embedded = new();
    readonly Dictionary<ObjectTemplate, IReadOnlyDictionary<EngineObject, int>> m_TemplateIds = new(ReferenceEqualityComparer.Instance);
    readonly string m_What;
    readonly Codec<Vector3> m_Vector3 = (Codec<Vector3>)Codecs.For(typeof(Vector3))!;
    readonly Codec<Quaternion> m_Quaternion = (Codec<Quaternion>)Codecs.For(typeof(Quaternion))!;
    int m_Next = 1;

    DocumentWriter(string what) => m_What = what;

    // How many documents this thread is writing now: what is packed for a copy stays as it is.
    [ThreadStatic] static int t_Writing;

    /// <summary>The compact writing open for the document being written on this thread, if any.</summary>
    internal static CompactWriting? CompactNow => t_Writing > 0 ? CompactWriting.Current : null;

    public override string? PutBlob(byte[] bytes) => CompactWriting.Current?.Put(bytes);

    /// <summary>Turns the written bytes into what the caller keeps; the span is only valid during the call.</summary>
    public delegate T Finish<T>(ReadOnlySpan<byte> written);

    static readonly Finish<byte[]> s_ToArray = static s => s.ToArray();

    // One growing buffer per thread, so a document costs only what the caller keeps of it; a writer that
    // writes another document from inside a hook gets a fresh one.
    [ThreadStatic] static ArrayBufferWriter<byte>? t_Buffer;
    const int KeepBufferUpTo = 4 << 20;

    static ArrayBufferWriter<byte> RentBuffer()
    {
        var b = t_Buffer ?? new ArrayBufferWriter<byte>(16 * 1024);
        t_Buffer = null;
        return b;
    }

    static void ReturnBuffer(ArrayBufferWriter<byte> b)
    {
        if (b.Capacity > KeepBufferUpTo) return;
        b.ResetWrittenCount();
        t_Buffer = b;
    }

    public static JsonWriterOptions Options => s_Options;

    /// <summary>A template (one root) or a scene (its roots in order).</summary>
    public static byte[] WriteHierarchy(IReadOnlyList<SceneObject> roots, string kind, string what)
        => WriteHierarchy(roots, kind, what, s_ToArray);

    public static T WriteHierarchy<T>(IReadOnlyList<SceneObject> roots, string kind, string what, Finish<T> finish)
    {
        var self = new DocumentWriter(what);
        foreach (var root in roots) HierarchyIds.Assign(root, self.m_Ids, ref self.m_Next);
        var buffer = RentBuffer();
        t_Writing++;
        try
        {
            using (var w = new Utf8JsonWriter(buffer, WriteOptions))
            {
                w.WriteStartObject();
                w.WriteNumber("format", Format);
                w.WriteString("kind", kind);
                w.WriteStartArray("objects");
                foreach (var root in roots) self.WriteObject(w, root);
                w.WriteEndArray();
                self.WriteEmbedded(w);
                w.WriteEndObject();
            }
            return finish(buffer.WrittenSpan);
        }
        finally
        {
            t_Writing--;
            ReturnBuffer(buffer);
        }
    }

    /// <summary>One asset that is not a hierarchy (option assets, meshes, ...), with anything it embeds.</summary>
    public static byte[] WriteAsset(EngineObject asset, string what)
    {
        var self = new DocumentWriter(what);
        self.m_Ids[asset] = self.m_Next++;
        var buffer = RentBuffer();
        t_Writing++;
        try
        {
            using (var w = new Utf8JsonWriter(buffer, WriteOptions))
            {
                w.WriteStartObject();
                w.WriteNumber("format", Format);
                w.WriteString("kind", "asset");
                w.WritePropertyName("asset");
                self.WriteLoose(w, asset);
                self.WriteEmbedded(w);
                w.WriteEndObject();
            }
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            t_Writing--;
            ReturnBuffer(buffer);
        }
    }

    void WriteEmbedded(Utf8JsonWriter w)
    {
        if (m_Embedded.Count == 0) return;
        w.WriteStartArray("assets");
        // Writing one may embed more; they are appended and written in the same pass.
        for (int i = 0; i < m_Embedded.Count; i++) WriteLoose(w, m_Embedded[i]);
        w.WriteEndArray();
    }

    void WriteObject(Utf8JsonWriter w, SceneObject obj)
    {
        w.WriteStartObject();
        w.WriteNumber("id", m_Ids[obj]);
        w.WriteString("name", obj.Name);
        w.WriteBoolean("active", obj.m_ActiveSelf);
        if (obj.Tag != "Untagged") w.WriteString("tag", obj.Tag);
        if (obj.Layer != 0) w.WriteNumber("layer", obj.Layer);
        w.WriteStartArray("components");
        foreach (var c in obj.m_Components)
            if (!c.m_IsDestroyed) WriteComponent(w, c);
        w.WriteEndArray();
        bool any = false;
        if (obj.m_Transform.m_Children is { } children)
            foreach (var child in children)
            {
                if (child.m_Object.m_IsDestroyed) continue;
                if (!any) w.WriteStartArray("children");
                any = true;
                WriteObject(w, child.m_Object);
            }
        if (any) w.WriteEndArray();
        w.WriteEndObject();
    }

    void WriteComponent(Utf8JsonWriter w, Component c)
    {
        w.WriteStartObject();
        w.WriteNumber("id", m_Ids[c]);
        w.WriteString("type", TypeNames.Of(c.GetType()));
        if (c is Transform t)
        {
            w.WritePropertyName("position");
            m_Vector3.Write(w, t.LocalPosition, this);
            w.WritePropertyName("rotation");
            m_Quaternion.Write(w, t.LocalRotation, this);
            w.WritePropertyName("scale");
            m_Vector3.Write(w, t.LocalScale, this);
        }
        else if (c is Behaviour b) w.WriteBoolean("enabled", b.Enabled);
        WriteFields(w, c);
        w.WriteEndObject();
    }

    void WriteLoose(Utf8JsonWriter w, EngineObject asset)
    {
        w.WriteStartObject();
        w.WriteNumber("id", m_Ids[asset]);
        w.WriteString("type", TypeNames.Of(asset.GetType()));
        w.WriteString("name", asset.Name);
        WriteFields(w, asset);
        w.WriteEndObject();
    }

    void WriteFields(Utf8JsonWriter w, EngineObject owner)
    {
        var plan = TypePlan.For(owner.GetType());
        if (plan.Fields.Length == 0)
        {
            if (plan.HasHooks) ((ISerializationHooks)owner).OnBeforeSerialize();
            return;
        }
        w.WritePropertyName("fields");
        plan.WriteObject(owner, w, this);
    }

    public override void WriteReference(Utf8JsonWriter w, EngineObject? target)
    {
        if (!target.Exists())
        {
            w.WriteNullValue();
            return;
        }
        if (m_Ids.TryGetValue(target, out int id))
        {
            w.WriteStartObject();
            w.WriteNumber("ref", id);
            w.WriteEndObject();
            return;
        }
        if (AssetIdentity.TryGet(target, out var path, out var guid))
        {
            WriteAssetReference(w, path, guid, null);
            return;
        }
        var template = AssetIdentity.TemplateOf(target);
        if (template != null && AssetIdentity.TryGet(template, out path, out guid))
        {
            if (!m_TemplateIds.TryGetValue(template, out var ids)) m_TemplateIds[template] = ids = template.IdMap();
            if (ids.TryGetValue(target, out int local))
            {
                WriteAssetReference(w, path, guid, target == template.Root ? null : local);
                return;
            }
        }
        if (BuiltInObjects.NameOf(target) is { } builtIn)
        {
            BuiltInObjects.Write(w, builtIn);
            return;
        }
        if (target is SceneObject or Component or ObjectTemplate)
        {
            Log.Warning($"{m_What}: '{target.Name}' ({target.GetType().Name}) is outside what is saved and is not an asset; the reference is saved as none.");
            w.WriteNullValue();
            return;
        }
        // An asset made in code: stored inside this document.
        id = m_Next++;
        m_Ids[target] = id;
        m_Embedded.Add(target);
        w.WriteStartObject();
        w.WriteNumber("ref", id);
        w.WriteEndObject();
    }

    internal static void WriteAssetReference(Utf8JsonWriter w, string path, string guid, int? local)
    {
        w.WriteStartObject();
        w.WriteString("asset", path);
        w.WriteString("guid", guid);
        if (local is int l) w.WriteNumber("ref", l);
        w.WriteEndObject();
    }
}

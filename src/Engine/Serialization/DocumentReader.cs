/*
 * Turns parsed JSON documents into live objects. ReadHierarchy and ReadAsset are the entry points:
 * both check the format, then create objects, which enters their ids in m_ById and queues them
 * with their JSON in m_Pending, and finally call FillAll to work through the queue. While fields
 * are filled, ReadReference turns stored references into built-in objects, resolved assets or
 * objects from m_ById. PlanTypes stands apart: it uses no reader instance and merely prepares type
 * plans and compiled code ahead of a read.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads documents made by <see cref="DocumentWriter"/>. Objects are created first (inactive, so no hook
/// runs), then fields are filled so references between them resolve whatever their order, then the
/// after-load hooks run. Types named in the file must be engine types; unknown ones are logged and skipped.
/// </summary>
internal sealed class DocumentReader : SerialReader
{
    /// <summary>
    /// Kept after a read, unlike m_Pending, so ids of a second document read by the same instance
    /// would mix with these.
    /// </summary>
    readonly Dictionary<int, EngineObject> m_ById = new();
    /// <summary>
    /// Holds JsonElements, which are views into their JsonDocument; that document must not be
    /// disposed before the read returns.
    /// </summary>
    readonly List<(EngineObject Target, JsonElement Json)> m_Pending = new();
    /// <summary>
    /// With null, blobs read as null and asset references are logged and become null.
    /// </summary>
    readonly IAssetResolver? m_Resolver;
    readonly string m_Source;
    readonly Codec<Vector3> m_Vector3 = (Codec<Vector3>)Codecs.For(typeof(Vector3))!;
    readonly Codec<Quaternion> m_Quaternion = (Codec<Quaternion>)Codecs.For(typeof(Quaternion))!;

    public DocumentReader(string source, IAssetResolver? resolver)
    {
        m_Source = source;
        m_Resolver = resolver;
    }

    public Dictionary<int, EngineObject> Ids => m_ById;

    /// <summary>The "objects" of a template or scene document, created in <paramref name="scene"/> (or under <paramref name="parent"/>).</summary>
    public List<SceneObject> ReadHierarchy(JsonElement document, Scene scene, Transform? parent)
    {
        CheckFormat(document);
        var roots = new List<SceneObject>();
        try
        {
            // Objects and embedded assets must both exist before FillAll, because either may refer
            // to the other. Children are made inside CreateObject and do not appear in the
            // returned list.
            foreach (var o in Array(document, "objects")) roots.Add(CreateObject(o, scene, parent));
            CreateEmbedded(document);
            FillAll();
        }
        catch
        {
            // A failure while assets are created or fields filled would otherwise leave
            // half-filled roots in the scene.
            foreach (var r in roots) r.DestroyNow();
            throw;
        }
        return roots;
    }

    /// <summary>The main object of an asset document, of the expected type.</summary>
    public EngineObject ReadAsset(JsonElement document, Type expected)
    {
        CheckFormat(document);
        if (!document.TryGetProperty("asset", out var main)) throw new FormatException("the document has no \"asset\"");
        // CreateLoose answers an unsuitable type with null. That merely skips an embedded asset,
        // but without its main object the document has no result, so here it becomes an exception.
        var asset = CreateLoose(main, expected) ?? throw new FormatException($"the asset is not a {expected.Name}");
        CreateEmbedded(document);
        FillAll();
        return asset;
    }

    /// <summary>
    /// Resolves the component types the "objects" of a document name and makes their plans, creating nothing: a
    /// head start for a reader that comes later. Whatever does not resolve is left for that reader to report.
    /// </summary>
    public static void PlanTypes(JsonElement document)
    {
        if (document.ValueKind == JsonValueKind.Object) PlanObjects(Array(document, "objects"));
    }

    static void PlanObjects(JsonElement.ArrayEnumerator objects)
    {
        foreach (var o in objects)
        {
            // TryGetProperty throws on anything but a JSON object, so the kinds are tested first;
            // malformed entries are passed over in silence here.
            if (o.ValueKind != JsonValueKind.Object) continue;
            foreach (var c in Array(o, "components"))
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                    && TypeNames.Resolve(t.GetString(), typeof(Component)) is { IsAbstract: false } type)
                    CompileFieldCode(TypePlan.For(type));
            PlanObjects(Array(o, "children"));
        }
    }

    /// <summary>
    /// Used as a set shared between threads: TryAdd succeeds for one caller per type, and the bool
    /// carries no meaning.
    /// </summary>
    static readonly ConcurrentDictionary<Type, bool> s_Compiled = new();

    // Code over value types (a plan for a bool field, a codec for an enum) is compiled on first use: the
    // ahead-of-time image cannot hold every instantiation. Compiling a plan's here keeps it off the reading thread.
    static void CompileFieldCode(TypePlan plan)
    {
        foreach (var f in plan.Fields)
        {
            Compile(f.GetType());
            Compile(f.Codec.GetType());
        }
    }

    /// <summary>
    /// Climbs the base classes while they are generic. For ArrayCodec&lt;int&gt; its own methods
    /// are prepared, its base Codec&lt;int[]&gt; is passed over because int[] is a reference type,
    /// and the non-generic Codec ends the loop. A type already in the set ends the climb too, since
    /// whoever added it goes on to its bases.
    /// </summary>
    static void Compile(Type? type)
    {
        for (; type is { IsGenericType: true }; type = type.BaseType)
        {
            if (!s_Compiled.TryAdd(type, true)) return;
            if (!System.Array.Exists(type.GetGenericArguments(), a => a.IsValueType)) continue;
            // DeclaredOnly suffices because the loop visits generic bases itself. Abstract methods
            // have no body to compile, and methods with open type parameters cannot be prepared
            // without arguments.
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!m.IsAbstract && !m.ContainsGenericParameters) RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
    }

    /// <summary>
    /// A missing or non-numeric "format" is accepted, as are older numbers; a newer one is refused
    /// before anything is created.
    /// </summary>
    static void CheckFormat(JsonElement document)
    {
        if (document.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not a JSON object");
        if (document.TryGetProperty("format", out var f) && f.ValueKind == JsonValueKind.Number && f.GetInt32() > DocumentWriter.Format)
            throw new FormatException($"the document has format {f.GetInt32()}, newer than this engine reads ({DocumentWriter.Format})");
    }

    /// <summary>
    /// A missing or non-array property gives a default enumerator, which yields nothing, so callers
    /// loop without a test. The method's name hides System.Array in this class, hence the full name
    /// used in Compile.
    /// </summary>
    static JsonElement.ArrayEnumerator Array(JsonElement e, string name)
        => e.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : default;

    static int Id(JsonElement e) => e.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.Number ? id.GetInt32() : 0;

    /// <summary>
    /// Id gives 0 for a missing id, so 0 means the object cannot be referred to. If an id occurs
    /// twice, the later object takes it.
    /// </summary>
    void Register(JsonElement e, EngineObject obj)
    {
        int id = Id(e);
        if (id != 0) m_ById[id] = obj;
    }

    SceneObject CreateObject(JsonElement e, Scene scene, Transform? parent)
    {
        string name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        var obj = SceneObject.CreateInactive(name, scene, parent);
        Register(e, obj);
        // A missing "active" counts as true.
        obj.m_ActiveSelf = !e.TryGetProperty("active", out var active) || active.GetBoolean();
        if (e.TryGetProperty("tag", out var tag)) obj.Tag = tag.GetString() ?? "";
        if (e.TryGetProperty("layer", out var layer)) obj.Layer = Math.Clamp(layer.GetInt32(), 0, 31);
        bool first = true;
        var taken = new List<Component>();
        foreach (var c in Array(e, "components"))
        {
            string typeName = c.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
            var type = TypeNames.Resolve(typeName, typeof(Component));
            if (first)
            {
                // Cleared whatever the first entry is, so a transform is accepted in first place
                // alone; one further down is logged and skipped below.
                first = false;
                if (type != null && typeof(Transform).IsAssignableFrom(type))
                {
                    if (type != typeof(Transform) && !type.IsAbstract) obj.AddComponent(type);
                    // Transform is read after AddComponent, so the id and the stored position go
                    // to the transform the object has by then.
                    Register(c, obj.Transform);
                    m_Pending.Add((obj.Transform, c));
                    continue;
                }
            }
            if (type == null || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            {
                // A skipped entry is not registered, so references to its id later read as null;
                // the rest of the object is still built.
                Log.Error($"{m_Source}: the component type '{typeName}' on '{name}' is not a known component type; it is skipped.");
                continue;
            }
            // If this gives a component, the entry fills that one and no new one is made.
            // Components used by earlier entries are passed in through taken, so two entries do
            // not share one.
            var component = obj.UntakenCompanion(type, taken);
            if (component == null)
            {
                var plan = TypePlan.For(type);
                var create = plan.Create;
                if (create == null)
                {
                    Log.Error($"{m_Source}: the component type '{typeName}' has no parameterless constructor; it is skipped.");
                    continue;
                }
                component = (Component)create();
                obj.AttachInactive(component, plan.IsPhysicsHandler);
            }
            taken.Add(component);
            Register(c, component);
            m_Pending.Add((component, c));
        }
        // Comes after the component loop because the first entry may have changed which transform
        // the children hang from.
        foreach (var child in Array(e, "children")) CreateObject(child, scene, obj.m_Transform);
        return obj;
    }

    void CreateEmbedded(JsonElement document)
    {
        // The results are dropped: embedded assets are reached through their ids, and failures are
        // already logged.
        foreach (var a in Array(document, "assets")) CreateLoose(a, typeof(EngineObject));
    }

    EngineObject? CreateLoose(JsonElement e, Type expected)
    {
        string typeName = e.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
        var type = TypeNames.Resolve(typeName, typeof(EngineObject));
        // Scene objects and components belong in "objects", and templates are not accepted here
        // either. A known type that does not fit expected gets the same message as an unknown one.
        if (type == null || type.IsAbstract || typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
            || typeof(ObjectTemplate).IsAssignableFrom(type) || !expected.IsAssignableFrom(type))
        {
            Log.Error($"{m_Source}: '{typeName}' is not a known asset type; the object is skipped.");
            return null;
        }
        var create = TypePlan.For(type).Create;
        if (create == null)
        {
            Log.Error($"{m_Source}: the asset type '{typeName}' has no parameterless constructor; the object is skipped.");
            return null;
        }
        var obj = (EngineObject)create();
        if (e.TryGetProperty("name", out var n)) obj.Name = n.GetString() ?? "";
        Register(e, obj);
        m_Pending.Add((obj, e));
        return obj;
    }

    void FillAll()
    {
        // Nothing may be created during this loop: adding to m_Pending while it is enumerated
        // would throw.
        foreach (var (target, json) in m_Pending)
        {
            if (target is Transform t)
            {
                // Properties missing from the JSON leave the transform's present value as it is.
                if (json.TryGetProperty("position", out var p)) t.LocalPosition = m_Vector3.Read(p, this);
                if (json.TryGetProperty("rotation", out var r)) t.LocalRotation = m_Quaternion.Read(r, this);
                if (json.TryGetProperty("scale", out var s)) t.LocalScale = m_Vector3.Read(s, this);
            }
            else if (target is Behaviour b && json.TryGetProperty("enabled", out var en)) b.Enabled = en.GetBoolean();
            if (json.TryGetProperty("fields", out var fields)) TypePlan.For(target.GetType()).ReadObject(target, fields, this, runHooks: false);
        }
        // A second pass, so that a hook can rely on the fields of the other objects being filled.
        // It runs in creation order, a parent's components before its children's, and AfterLoad
        // catches exceptions, so one failing hook does not stop the rest.
        foreach (var (target, _) in m_Pending) AfterLoad.Run(target);
        m_Pending.Clear();
    }

    public override byte[]? ReadBlob(string name) => m_Resolver?.ReadBlob(name);

    /// <summary>
    /// Tries built-in names first, then assets, then local ids. {"ref":7} gives object 7 of this
    /// document, while {"asset":"a","ref":7} gives object 7 inside template a. Whether the result
    /// suits the field is not checked here.
    /// </summary>
    public override EngineObject? ReadReference(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"expected a reference, found {e.ValueKind}");
        if (BuiltInObjects.TryRead(e, m_Source, out var builtIn)) return builtIn;
        int? local = e.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetInt32() : null;
        if (e.TryGetProperty("asset", out var assetPath))
        {
            string path = assetPath.GetString() ?? "";
            string guid = e.TryGetProperty("guid", out var g) ? g.GetString() ?? "" : "";
            var asset = m_Resolver?.Resolve(path, guid);
            if (asset == null)
            {
                Log.Error($"{m_Source}: the asset '{path}' ({guid}) it refers to is not in the loaded content; the reference is none.");
                return null;
            }
            // For an asset that is not a template, a "ref" beside it is ignored.
            if (local is int inside && asset is ObjectTemplate template) return template.ObjectWithId(inside);
            return asset;
        }
        // An unknown id gives null without a message.
        return local is int id && m_ById.TryGetValue(id, out var obj) ? obj : null;
    }
}

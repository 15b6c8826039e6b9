using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The serialized fields of one type, worked out once: public fields and fields marked [Serialized], never
/// [NonSerialized], readonly or constant ones, nor fields of a kind the serializer cannot store.
/// Base-class fields come first, each class's in declaration order.
/// </summary>
internal sealed class TypePlan
{
    static readonly ConcurrentDictionary<Type, TypePlan> s_Plans = new();
    static readonly object s_BuildLock = new();

    readonly Dictionary<string, FieldPlan> m_ByName;
    // Copies: all fields in one emitted call once the type was copied a few times, field by field before.
    Action<object, object, CloneContext>? m_Copier;

    TypePlan(Type type, FieldPlan[] fields)
    {
        Type = type;
        Fields = fields;
        m_ByName = new Dictionary<string, FieldPlan>(fields.Length, StringComparer.Ordinal);
        foreach (var f in fields) m_ByName[f.Name] = f;
        if (FieldAccessors.CanConstruct(type, out var ctor))
        {
            m_Ctor = ctor;
            Create = ReflectedCreate;
        }
        HasHooks = typeof(ISerializationHooks).IsAssignableFrom(type);
        HasAfterSerialize = typeof(IAfterSerialize).IsAssignableFrom(type);
        IsPhysicsHandler = typeof(ICollisionHandler2D).IsAssignableFrom(type) || typeof(ITriggerHandler2D).IsAssignableFrom(type);
        foreach (var f in fields) HoldsReferences |= f.Codec.HoldsReferences;
    }

    // Types met only a few times (most, at start-up) are made and copied through reflection and field by field;
    // the compiled constructor and field copier pay off only after a few uses.
    const int CompileAfter = 8;
    readonly ConstructorInfo? m_Ctor;
    int m_Creates, m_Copies;

    object ReflectedCreate()
    {
        if (++m_Creates == CompileAfter) Create = FieldAccessors.Constructor(Type);
        return m_Ctor != null
            ? m_Ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, null, null)
            : Activator.CreateInstance(Type)!;
    }

    void CompileCopier()
    {
        if (Fields.Length == 0) return;
        var plain = Fields.Where(f => f.Codec.IsPlain).ToArray();
        var references = Fields.Where(f => !f.Codec.IsPlain && ReferenceMap(f) != null).ToArray();
        var others = Fields.Except(plain).Except(references).ToArray();
        try
        {
            m_Copier = FieldAccessors.Copier(Type, plain.Select(f => f.Field).ToArray(), references.Select(f => (f.Field, ReferenceMap(f)!)).ToArray(), others);
        }
        catch (Exception ex) when (ex is InvalidProgramException or NotSupportedException or ArgumentException)
        {
            // field by field, as for any other type
        }
    }

    // A field holding one engine object is copied as its codec would: mapped, then taken if it is of the field's type.
    static MethodInfo? ReferenceMap(FieldPlan f)
    {
        var codec = f.Codec.GetType();
        if (!codec.IsGenericType || codec.GetGenericTypeDefinition() != typeof(ReferenceCodec<>) || codec.GetGenericArguments()[0] != f.Field.FieldType) return null;
        return codec.GetMethod(nameof(ReferenceCodec<EngineObject>.Map), BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
    }

    public Type Type { get; }
    public FieldPlan[] Fields { get; }
    /// <summary>A new instance with its field initialisers run; null for types without a parameterless constructor.</summary>
    public Func<object>? Create { get; private set; }
    public bool HasHooks { get; }
    public bool HasAfterSerialize { get; }
    /// <summary>A component type that listens to 2D collisions or triggers (the physics system is told when one comes).</summary>
    public bool IsPhysicsHandler { get; }
    public bool HoldsReferences { get; }

    public static TypePlan For(Type type)
    {
        if (s_Plans.TryGetValue(type, out var plan)) return plan;
        lock (s_BuildLock)
        {
            if (s_Plans.TryGetValue(type, out plan)) return plan;
            plan = new TypePlan(type, CollectFields(type));
            s_Plans[type] = plan;
            return plan;
        }
    }

    public bool TryGetField(string name, out FieldPlan field) => m_ByName.TryGetValue(name, out field!);

    static FieldPlan[] CollectFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldPlan>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (!IsSerialized(f)) continue;
                var codec = Codecs.For(f.FieldType);
                if (codec == null) continue;
                int clash = result.FindIndex(p => p.Name == f.Name);
                if (clash >= 0)
                {
                    Log.Warning($"{type.FullName} has two serialized fields named '{f.Name}'; only the one in {t.Name} is kept.");
                    result.RemoveAt(clash);
                }
                result.Add(codec.CreateField(f));
            }
        }
        return result.ToArray();
    }

    internal static bool IsSerialized(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        return f.IsPublic || f.IsDefined(typeof(SerializedAttribute), true);
    }

    // ---- whole-object operations ----

    /// <summary>Writes the fields as one JSON object.</summary>
    public void WriteObject(object owner, Utf8JsonWriter writer, SerialWriter context)
    {
        if (HasHooks) ((ISerializationHooks)owner).OnBeforeSerialize();
        try
        {
            writer.WriteStartObject();
            foreach (var f in Fields) f.Write(owner, writer, context);
            writer.WriteEndObject();
        }
        finally
        {
            if (HasAfterSerialize) ((IAfterSerialize)owner).OnAfterSerialize();
        }
    }

    /// <summary>Sets the fields present in a JSON object; missing keys keep their values and unknown keys are ignored.</summary>
    public void ReadObject(object owner, JsonElement element, SerialReader context, bool runHooks = true)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException($"Expected a JSON object for {Type.Name}, found {element.ValueKind}.");
        foreach (var property in element.EnumerateObject())
            if (m_ByName.TryGetValue(property.Name, out var f)) f.Read(owner, property.Value, context);
        if (runHooks && HasHooks) ((ISerializationHooks)owner).OnAfterDeserialize();
    }

    public void CopyFields(object source, object target, CloneContext context)
    {
        if (HasHooks) ((ISerializationHooks)source).OnBeforeSerialize();
        if (!HasAfterSerialize)
        {
            CopyEach(source, target, context);
            return;
        }
        try { CopyEach(source, target, context); }
        finally { ((IAfterSerialize)source).OnAfterSerialize(); }
    }

    void CopyEach(object source, object target, CloneContext context)
    {
        if (m_Copier == null && ++m_Copies == CompileAfter) CompileCopier();
        var copier = m_Copier;
        if (copier != null)
        {
            copier(source, target, context);
            return;
        }
        foreach (var f in Fields) f.Copy(source, target, context);
    }

    public void VisitReferences(object owner, Action<EngineObject> visit)
    {
        if (!HoldsReferences) return;
        foreach (var f in Fields)
            if (f.Codec.HoldsReferences) f.Visit(owner, visit);
    }
}

using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>A field that refers to an engine object; the context decides how the reference is stored or remapped.</summary>
internal sealed class ReferenceCodec<T> : Codec<T> where T : EngineObject
{
    public override bool HoldsReferences => true;

    public override void Write(Utf8JsonWriter w, T? value, SerialWriter c) => c.WriteReference(w, value);

    public override T? Read(JsonElement e, SerialReader c) => Coerce(c.ReadReference(e));

    public override T? Clone(T? value, CloneContext c) => Map(value, c);

    /// <summary>The copy of a reference (called by emitted field copiers as well).</summary>
    internal static T? Map(T? value, CloneContext c)
    {
        if (value == null) return null;
        var mapped = c.Remap(value);
        // Kept or mapped to a copy of its own type, it is a T without the cast check (a look-up in shared generic code).
        return mapped != null && mapped.GetType() == value.GetType() ? Unsafe.As<T>(mapped) : Coerce(mapped);
    }

    public override void CloneAll(ReadOnlySpan<T> values, Span<T> into, CloneContext c)
    {
        for (int i = 0; i < values.Length; i++) into[i] = Map(values[i], c)!;
    }

    public override void Visit(T? value, Action<EngineObject> visit)
    {
        if (value != null) visit(value);
    }

    /// <summary>A template stands for its root object, or a component on it, when the field wants one.</summary>
    static T? Coerce(EngineObject? target) => target switch
    {
        null => null,
        T t => t,
        ObjectTemplate { RootOrNull: { } root } when root.Exists() => root as T ?? root.GetComponent(typeof(T)) as T,
        _ => null,
    };
}

/// <summary>
/// A field typed as an interface: it holds a reference to an engine object (a component) that implements it, stored
/// and copied like any reference. A value that is not an engine object is not stored.
/// </summary>
internal sealed class InterfaceReferenceCodec<T> : Codec<T> where T : class
{
    public override bool HoldsReferences => true;

    public override void Write(Utf8JsonWriter w, T? value, SerialWriter c) => c.WriteReference(w, value as EngineObject);

    public override T? Read(JsonElement e, SerialReader c) => Coerce(c.ReadReference(e));

    public override T? Clone(T? value, CloneContext c) => value is EngineObject o ? Coerce(c.Remap(o)) : null;

    public override void Visit(T? value, Action<EngineObject> visit)
    {
        if (value is EngineObject o) visit(o);
    }

    static T? Coerce(EngineObject? target) => target switch
    {
        null => null,
        T t => t,
        SceneObject obj when obj.Exists() => obj.GetComponent(typeof(T)) as T,
        ObjectTemplate { RootOrNull: { } root } when root.Exists() => root.GetComponent(typeof(T)) as T,
        _ => null,
    };
}

/// <summary>A [SerializedData] class or struct, stored by value as a nested object.</summary>
internal sealed class DataCodec<T> : Codec<T>
{
    [ThreadStatic] static int t_VisitDepth;
    TypePlan? m_Plan;
    // Kept: in code shared by all reference types typeof(T) is a look-up on every use.
    readonly Type m_Type = typeof(T);

    TypePlan Plan => m_Plan ??= TypePlan.For(typeof(T));

    // Conservative: data may nest references at any depth, and working it out eagerly would recurse on self-typed fields.
    public override bool HoldsReferences => true;

    public override void Write(Utf8JsonWriter w, T? value, SerialWriter c)
    {
        if (value == null || c.Depth >= SerialWriter.MaxDepth)
        {
            w.WriteNullValue();
            return;
        }
        c.Depth++;
        try { Plan.WriteObject(value, w, c); }
        finally { c.Depth--; }
    }

    public override T? Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.Null || c.Depth >= SerialWriter.MaxDepth) return default;
        var plan = Plan;
        var box = plan.Create?.Invoke() ?? throw new FormatException($"{typeof(T).Name} has no parameterless constructor");
        c.Depth++;
        try { plan.ReadObject(box, e, c); }
        finally { c.Depth--; }
        return (T)box;
    }

    public override T? Clone(T? value, CloneContext c)
    {
        if (value == null || c.Depth >= SerialWriter.MaxDepth) return default;
        var plan = Plan;
        var box = plan.Create?.Invoke();
        if (box == null) return default;
        c.Depth++;
        try
        {
            plan.CopyFields(value, box, c);
            if (plan.HasHooks) ((ISerializationHooks)box).OnAfterDeserialize();
        }
        finally { c.Depth--; }
        return (T)box;
    }

    public override bool ClonesInto => !typeof(T).IsValueType;

    public override T? CloneInto(T value, T existing, CloneContext c)
    {
        if (existing!.GetType() != m_Type || value!.GetType() != m_Type || c.Depth >= SerialWriter.MaxDepth) return Clone(value, c);
        var plan = Plan;
        if (plan.Create == null) return Clone(value, c);
        c.Depth++;
        try
        {
            plan.CopyFields(value, existing, c);
            if (plan.HasHooks) ((ISerializationHooks)existing).OnAfterDeserialize();
        }
        finally { c.Depth--; }
        return existing;
    }

    public override void Visit(T? value, Action<EngineObject> visit)
    {
        if (value == null || t_VisitDepth >= SerialWriter.MaxDepth) return;
        t_VisitDepth++;
        try { Plan.VisitReferences(value, visit); }
        finally { t_VisitDepth--; }
    }
}

using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Reads, writes and deep-copies the values of one field type.</summary>
internal abstract class Codec
{
    public abstract Type Type { get; }

    /// <summary>Assignment is already a deep copy (primitives, strings, enums, plain value types).</summary>
    public virtual bool IsPlain => false;

    /// <summary>Values may contain engine object references (so reference walks must look inside).</summary>
    public virtual bool HoldsReferences => false;

    public abstract void WriteBoxed(Utf8JsonWriter writer, object? value, SerialWriter context);
    public abstract object? ReadBoxed(JsonElement element, SerialReader context);
    public abstract object? CloneBoxed(object? value, CloneContext context);
    public abstract void VisitBoxed(object? value, Action<EngineObject> visit);

    internal abstract FieldPlan CreateField(FieldInfo field);
}

internal abstract class Codec<T> : Codec
{
    public override Type Type => typeof(T);

    public abstract void Write(Utf8JsonWriter writer, T? value, SerialWriter context);
    public abstract T? Read(JsonElement element, SerialReader context);
    public virtual T? Clone(T? value, CloneContext context) => value;

    /// <summary>Whether <see cref="CloneInto"/> can fill an existing value instead of making a new one.</summary>
    public virtual bool ClonesInto => false;

    /// <summary>
    /// The clone of <paramref name="value"/> written into <paramref name="existing"/> (a distinct value of the same
    /// type that its owner alone holds) where the kind allows, else a new clone.
    /// </summary>
    public virtual T? CloneInto(T value, T existing, CloneContext context) => Clone(value, context);
    public virtual void Visit(T? value, Action<EngineObject> visit) { }

    /// <summary>The clone of each value of <paramref name="values"/> into the same place of <paramref name="into"/> (lists and arrays).</summary>
    public virtual void CloneAll(ReadOnlySpan<T> values, Span<T> into, CloneContext context)
    {
        for (int i = 0; i < values.Length; i++) into[i] = Clone(values[i], context)!;
    }

    public override void WriteBoxed(Utf8JsonWriter writer, object? value, SerialWriter context) => Write(writer, (T?)value, context);
    public override object? ReadBoxed(JsonElement element, SerialReader context) => Read(element, context);
    public override object? CloneBoxed(object? value, CloneContext context) => Clone((T?)value, context);
    public override void VisitBoxed(object? value, Action<EngineObject> visit) => Visit((T?)value, visit);

    internal override FieldPlan CreateField(FieldInfo field) => new FieldPlan<T>(field, this);
}

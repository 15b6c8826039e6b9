using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>One serialized field: its key (the field name exactly), compiled accessors and value codec.</summary>
internal abstract class FieldPlan
{
    protected FieldPlan(FieldInfo field, Codec codec)
    {
        Field = field;
        Name = field.Name;
        Key = JsonEncodedText.Encode(field.Name, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
        Codec = codec;
    }

    public FieldInfo Field { get; }
    public string Name { get; }
    public JsonEncodedText Key { get; }
    public Codec Codec { get; }

    public abstract void Write(object owner, Utf8JsonWriter writer, SerialWriter context);
    public abstract void Read(object owner, JsonElement value, SerialReader context);
    public abstract void Copy(object source, object target, CloneContext context);
    public abstract void Visit(object owner, Action<EngineObject> visit);
}

internal sealed class FieldPlan<T> : FieldPlan
{
    Func<object, T> m_Get;
    Action<object, T> m_Set;
    readonly Codec<T> m_Codec;
    readonly bool m_ClonesInto;
    int m_Uses;

    public FieldPlan(FieldInfo field, Codec<T> codec) : base(field, codec)
    {
        m_Codec = codec;
        m_ClonesInto = codec.ClonesInto;
        m_Get = ReflectedGet;
        m_Set = ReflectedSet;
    }

    // A field met only a few times (most, at start-up) goes through reflection; compiling its accessors costs
    // more than that until it has been used a few times.
    const int CompileAfter = 8;

    T ReflectedGet(object owner)
    {
        Used();
        return (T)Field.GetValue(owner)!;
    }

    void ReflectedSet(object owner, T value)
    {
        Used();
        Field.SetValue(owner, value);
    }

    void Used()
    {
        if (++m_Uses != CompileAfter) return;
        m_Get = FieldAccessors.Getter<T>(Field);
        m_Set = FieldAccessors.Setter<T>(Field);
    }

    public override void Write(object owner, Utf8JsonWriter writer, SerialWriter context)
    {
        writer.WritePropertyName(Key);
        m_Codec.Write(writer, m_Get(owner), context);
    }

    public override void Read(object owner, JsonElement value, SerialReader context)
    {
        T? v;
        try { v = m_Codec.Read(value, context); }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException)
        {
            throw new FormatException($"Field '{Name}' of {Field.DeclaringType?.Name}: {ex.Message}", ex);
        }
        m_Set(owner, v!);
    }

    public override void Copy(object source, object target, CloneContext context)
    {
        var value = m_Get(source);
        // The target's field is read only when its value may be filled in place.
        T slot = MayFill(value) ? m_Get(target) : default!;
        if (Fill(value, ref slot, context)) m_Set(target, slot);
    }

    /// <summary>What <see cref="Copy"/> does, given the source's value and the target's field (called by emitted copiers).</summary>
    internal void CopyInto(T value, ref T slot, CloneContext context) => Fill(value, ref slot, context);

    bool MayFill(T value) => m_ClonesInto && value != null && m_Ownership != Shared;

    // Copies value into slot; false when it was filled in place, so the field holds it already.
    bool Fill(T value, ref T slot, CloneContext context)
    {
        if (MayFill(value))
        {
            var existing = slot;
            if (existing != null && OwnedByTarget(existing, value!))
            {
                var filled = m_Codec.CloneInto(value, existing, context);
                if (!typeof(T).IsValueType && ReferenceEquals(filled, existing)) return false;
                slot = filled!;
                return true;
            }
        }
        slot = m_Codec.Clone(value, context)!;
        return true;
    }

    // Whether a fresh owner's starting value (what its field initialiser made) is its own: filling it in saves
    // making the copy's value and throwing that one away, but a value shared by every instance (a static
    // default) must be left alone. Known once two owners have been seen to start with distinct values.
    const int Unknown = 0, Owned = 1, Shared = 2;
    int m_Ownership = Unknown;
    object? m_FirstSeen;

    bool OwnedByTarget(object existing, object value)
    {
        if (ReferenceEquals(existing, value))
        {
            m_Ownership = Shared;
            return false;
        }
        if (m_Ownership == Owned) return true;
        var first = m_FirstSeen;
        if (first == null)
        {
            m_FirstSeen = existing;
            return false;
        }
        m_FirstSeen = null;
        m_Ownership = ReferenceEquals(first, existing) ? Shared : Owned;
        return m_Ownership == Owned;
    }

    public override void Visit(object owner, Action<EngineObject> visit) => m_Codec.Visit(m_Get(owner), visit);
}

/*
 * Stores arrays and lists as JSON arrays, handing the elements to the codec of the element type.
 * Null is written as JSON null and read back as null, so it stays distinct from an empty
 * collection. Copying has two routes: plain elements are copied in bulk, others go through the
 * element codec's CloneAll. CloneInto refills the collection the target already owns where it can
 * and otherwise falls back to Clone, so callers must use the returned value.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Engine;

internal sealed class ArrayCodec<T> : Codec<T[]>
{
    readonly Codec<T> m_Element;
    /// <summary>
    /// Taken once at construction, so an element codec's IsPlain must not change afterwards.
    /// </summary>
    readonly bool m_Plain;

    public ArrayCodec(Codec<T> element)
    {
        m_Element = element;
        m_Plain = element.IsPlain;
    }

    /// <summary>
    /// Lets reference walks pass over a collection whose elements cannot hold engine objects.
    /// </summary>
    public override bool HoldsReferences => m_Element.HoldsReferences;

    public override void Write(Utf8JsonWriter w, T[]? value, SerialWriter c)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartArray();
        foreach (var item in value) m_Element.Write(w, item, c);
        w.WriteEndArray();
    }

    /// <summary>
    /// Any kind other than null or an array throws, and so does an element its codec rejects; no
    /// partly filled array is returned.
    /// </summary>
    public override T[]? Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"expected an array, found {e.ValueKind}");
        var result = new T[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray()) result[i++] = m_Element.Read(item, c)!;
        return result;
    }

    public override T[]? Clone(T[]? value, CloneContext c)
    {
        if (value == null) return null;
        if (m_Plain) return value.AsSpan().ToArray(); // Array.Clone is many times slower for small arrays
        var result = new T[value.Length];
        m_Element.CloneAll(value, result, c);
        return result;
    }

    public override bool ClonesInto => true;

    public override T[]? CloneInto(T[] value, T[] existing, CloneContext c)
    {
        // An array cannot be resized, so lengths must match: 4 values into an array of 3 give a
        // new array. The exact type checks are there because arrays are covariant: a T[] variable
        // may hold a Derived[], and making a Span<T> over that throws ArrayTypeMismatchException.
        if (existing.Length != value.Length || existing.GetType() != typeof(T[]) || value.GetType() != typeof(T[])) return Clone(value, c);
        if (m_Plain) value.AsSpan().CopyTo(existing);
        else m_Element.CloneAll(value, existing, c);
        return existing;
    }

    public override void Visit(T[]? value, Action<EngineObject> visit)
    {
        if (value == null) return;
        foreach (var item in value) m_Element.Visit(item, visit);
    }
}

internal sealed class ListCodec<T> : Codec<List<T>>
{
    readonly Codec<T> m_Element;
    readonly bool m_Plain;
    // Kept: in code shared by all reference element types typeof(List<T>) is a look-up on every use.
    readonly Type m_ListType = typeof(List<T>);

    public ListCodec(Codec<T> element)
    {
        m_Element = element;
        m_Plain = element.IsPlain;
    }

    public override bool HoldsReferences => m_Element.HoldsReferences;

    public override void Write(Utf8JsonWriter w, List<T>? value, SerialWriter c)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartArray();
        foreach (var item in value) m_Element.Write(w, item, c);
        w.WriteEndArray();
    }

    public override List<T>? Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"expected an array, found {e.ValueKind}");
        var result = new List<T>(e.GetArrayLength());
        foreach (var item in e.EnumerateArray()) result.Add(m_Element.Read(item, c)!);
        return result;
    }

    /// <summary>
    /// The result is a List&lt;T&gt; even when value is of a derived list type.
    /// </summary>
    public override List<T>? Clone(List<T>? value, CloneContext c)
    {
        if (value == null) return null;
        if (m_Plain) return new List<T>(value);
        var result = new List<T>(value.Count);
        CloneAll(value, result, c);
        return result;
    }

    public override bool ClonesInto => true;

    public override List<T>? CloneInto(List<T> value, List<T> existing, CloneContext c)
    {
        if (existing.GetType() != m_ListType || value.GetType() != m_ListType) return Clone(value, c);
        // Clearing keeps the capacity, so the counts may differ: 2 values into a list of 5 leave 2
        // and allocate no new storage. It must come first, as both copies below expect an empty
        // list. The two lists must be distinct, or this would empty the source.
        existing.Clear();
        if (m_Plain) existing.AddRange(CollectionsMarshal.AsSpan(value));
        else CloneAll(value, existing, c);
        return existing;
    }

    // One call for all the elements, into an empty list: a call per element through the codec was most of the copy.
    void CloneAll(List<T> value, List<T> empty, CloneContext c)
    {
        if (value.Count == 0) return;
        // SetCount exposes slots without giving them meaningful values, so the element codec has
        // to write every one. The spans point into the lists' storage, so neither list may grow or
        // shrink during the call.
        CollectionsMarshal.SetCount(empty, value.Count);
        m_Element.CloneAll(CollectionsMarshal.AsSpan(value), CollectionsMarshal.AsSpan(empty), c);
    }

    /// <summary>
    /// The callback must not add to or remove from the list, since foreach over a changed List
    /// throws.
    /// </summary>
    public override void Visit(List<T>? value, Action<EngineObject> visit)
    {
        if (value == null) return;
        foreach (var item in value) m_Element.Visit(item, visit);
    }
}

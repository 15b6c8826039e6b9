/*
 * Codecs that store math values, curves and gradients as JSON objects with named members. The
 * composite ones are handed the codecs of their parts and delegate to them, so a vector or color
 * looks the same wherever it is nested. The value types derive from PlainCodec, while curves and
 * gradients are class instances and bring their own Clone. When reading, null gives the default
 * value or a null reference, and a missing member falls back to a default instead of failing.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Fills one slot per name, in the order of the names given to FloatsCodec.
/// </summary>
internal delegate void Decompose<T>(in T value, Span<float> parts);
/// <summary>
/// The inverse of Decompose: it must take the parts in that same order, or values would come back
/// under the wrong names.
/// </summary>
internal delegate T Compose<T>(ReadOnlySpan<float> parts);

/// <summary>A value type stored as an object of named numbers, e.g. {"x":1,"y":2,"z":3}.</summary>
internal sealed class FloatsCodec<T> : PlainCodec<T>
{
    /// <summary>
    /// The names encoded once for writing; m_Names keeps the plain strings that reading looks up.
    /// Both share one order and length, which also sets the number of parts.
    /// </summary>
    readonly JsonEncodedText[] m_Keys;
    readonly string[] m_Names;
    readonly Decompose<T> m_Decompose;
    readonly Compose<T> m_Compose;
    /// <summary>
    /// Affects writing only: parts are written without a fraction, while reading still goes through
    /// float. A float holds whole numbers exactly up to 16,777,216.
    /// </summary>
    readonly bool m_Integers;

    public FloatsCodec(string[] names, Decompose<T> decompose, Compose<T> compose, bool integers = false)
    {
        m_Names = names;
        m_Keys = names.Select(n => JsonEncodedText.Encode(n)).ToArray();
        m_Decompose = decompose;
        m_Compose = compose;
        m_Integers = integers;
    }

    public override void Write(Utf8JsonWriter w, T? value, SerialWriter c)
    {
        Span<float> parts = stackalloc float[m_Keys.Length];
        m_Decompose(value!, parts);
        w.WriteStartObject();
        for (int i = 0; i < parts.Length; i++)
        {
            w.WritePropertyName(m_Keys[i]);
            // The cast drops any fraction, so 3 is written as 3 and 2.9 would be written as 2.
            if (m_Integers) w.WriteNumberValue((int)parts[i]);
            else JsonValues.WriteFloat(w, parts[i]);
        }
        w.WriteEndObject();
    }

    public override T? Read(JsonElement e, SerialReader c)
    {
        Span<float> parts = stackalloc float[m_Keys.Length];
        if (e.ValueKind == JsonValueKind.Null) return default;
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object for {typeof(T).Name}, found {e.ValueKind}");
        // A missing key reads as 0 and unknown keys are ignored: with the names x, y and z,
        // {"x":1} composes from 1, 0, 0.
        for (int i = 0; i < parts.Length; i++) parts[i] = JsonValues.Member(e, m_Names[i]);
        return m_Compose(parts);
    }
}

/// <summary>
/// Stores bounds as center and extents, each written by the vector codec it was given.
/// </summary>
internal sealed class BoundsCodec : PlainCodec<Bounds>
{
    readonly Codec<Vector3> m_Vector;

    public BoundsCodec(Codec<Vector3> vector) => m_Vector = vector;

    public override void Write(Utf8JsonWriter w, Bounds value, SerialWriter c)
    {
        w.WriteStartObject();
        w.WritePropertyName("center");
        m_Vector.Write(w, value.Center, c);
        w.WritePropertyName("extents");
        m_Vector.Write(w, value.Extents, c);
        w.WriteEndObject();
    }

    public override Bounds Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.Null) return default;
        // Starts from an empty value, so a member the JSON leaves out keeps what new Bounds()
        // gives it.
        var b = new Bounds();
        if (e.TryGetProperty("center", out var center)) b.Center = m_Vector.Read(center, c);
        if (e.TryGetProperty("extents", out var extents)) b.Extents = m_Vector.Read(extents, c);
        return b;
    }
}

/// <summary>A value made of two vectors (rays).</summary>
internal sealed class PairCodec<T, TPart> : PlainCodec<T>
{
    readonly Codec<TPart> m_Part;
    readonly string m_First, m_Second;
    /// <summary>
    /// Must return the parts in the order of m_First and m_Second, and m_Join must take them in
    /// that order, since Write and Read match them by position.
    /// </summary>
    readonly Func<T, (TPart, TPart)> m_Split;
    readonly Func<TPart, TPart, T> m_Join;

    public PairCodec(Codec<TPart> part, string first, string second, Func<T, (TPart, TPart)> split, Func<TPart, TPart, T> join)
    {
        m_Part = part;
        m_First = first;
        m_Second = second;
        m_Split = split;
        m_Join = join;
    }

    public override void Write(Utf8JsonWriter w, T? value, SerialWriter c)
    {
        var (a, b) = m_Split(value!);
        w.WriteStartObject();
        w.WritePropertyName(m_First);
        m_Part.Write(w, a, c);
        w.WritePropertyName(m_Second);
        m_Part.Write(w, b, c);
        w.WriteEndObject();
    }

    public override T? Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.Null) return default;
        // A part whose key is missing stays at its default and is still passed to the join.
        TPart? a = default, b = default;
        if (e.TryGetProperty(m_First, out var first)) a = m_Part.Read(first, c);
        if (e.TryGetProperty(m_Second, out var second)) b = m_Part.Read(second, c);
        return m_Join(a!, b!);
    }
}

internal sealed class GradientColorKeyCodec : PlainCodec<GradientColorKey>
{
    readonly Codec<Color> m_Color;

    public GradientColorKeyCodec(Codec<Color> color) => m_Color = color;

    public override void Write(Utf8JsonWriter w, GradientColorKey value, SerialWriter c)
    {
        w.WriteStartObject();
        w.WritePropertyName("color");
        m_Color.Write(w, value.Color, c);
        w.WritePropertyName("time");
        JsonValues.WriteFloat(w, value.Time);
        w.WriteEndObject();
    }

    public override GradientColorKey Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.Null) return default;
        // A missing color becomes the default Color and a missing time becomes 0.
        var color = e.TryGetProperty("color", out var ce) ? m_Color.Read(ce, c) : default;
        return new GradientColorKey(color, JsonValues.Member(e, "time"));
    }
}

/// <summary>
/// Stores a curve as its keys plus the two wrap modes as numbers. A curve is a mutable object, so
/// copies have to be separate instances, or an edit to one would show in the other.
/// </summary>
internal sealed class CurveCodec : Codec<AnimationCurve>
{
    readonly Codec<Keyframe[]> m_Keys;

    public CurveCodec(Codec<Keyframe[]> keys) => m_Keys = keys;

    public override void Write(Utf8JsonWriter w, AnimationCurve? value, SerialWriter c)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WritePropertyName("keys");
        m_Keys.Write(w, value.Keys, c);
        w.WriteNumber("preWrapMode", (int)value.PreWrapMode);
        w.WriteNumber("postWrapMode", (int)value.PostWrapMode);
        w.WriteEndObject();
    }

    public override AnimationCurve? Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var curve = new AnimationCurve();
        // Leaving "keys" out and setting it to null differ: without the member the curve keeps the
        // keys its constructor gave it, while null empties them.
        if (e.TryGetProperty("keys", out var keys)) curve.Keys = m_Keys.Read(keys, c) ?? Array.Empty<Keyframe>();
        if (e.TryGetProperty("preWrapMode", out var pre)) curve.PreWrapMode = (CurveWrapMode)JsonValues.ReadInt64(pre);
        if (e.TryGetProperty("postWrapMode", out var post)) curve.PostWrapMode = (CurveWrapMode)JsonValues.ReadInt64(post);
        return curve;
    }

    public override AnimationCurve? Clone(AnimationCurve? value, CloneContext c)
        => value == null ? null : new AnimationCurve(value);

    /// <summary>
    /// Announces that CloneInto below can reuse a curve the destination already holds.
    /// </summary>
    public override bool ClonesInto => true;

    /// <summary>
    /// Overwrites the existing curve and returns that same instance. If either side is a subclass
    /// it returns a new curve and leaves the existing one alone, so the caller must store the
    /// returned value rather than assume the old instance was filled.
    /// </summary>
    public override AnimationCurve? CloneInto(AnimationCurve value, AnimationCurve existing, CloneContext c)
    {
        if (existing.GetType() != typeof(AnimationCurve) || value.GetType() != typeof(AnimationCurve)) return Clone(value, c);
        existing.CopyFrom(value);
        return existing;
    }
}

/// <summary>
/// Stores a gradient as its mode and two separate key arrays, each handled by its own codec. It
/// offers no CloneInto, so Clone makes a new gradient through the copy constructor.
/// </summary>
internal sealed class GradientCodec : Codec<ColorGradient>
{
    readonly Codec<GradientColorKey[]> m_ColorKeys;
    readonly Codec<GradientAlphaKey[]> m_AlphaKeys;

    public GradientCodec(Codec<GradientColorKey[]> colorKeys, Codec<GradientAlphaKey[]> alphaKeys)
    {
        m_ColorKeys = colorKeys;
        m_AlphaKeys = alphaKeys;
    }

    public override void Write(Utf8JsonWriter w, ColorGradient? value, SerialWriter c)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteNumber("mode", (int)value.Mode);
        w.WritePropertyName("colorKeys");
        m_ColorKeys.Write(w, value.ColorKeys, c);
        w.WritePropertyName("alphaKeys");
        m_AlphaKeys.Write(w, value.AlphaKeys, c);
        w.WriteEndObject();
    }

    public override ColorGradient? Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var g = new ColorGradient();
        if (e.TryGetProperty("mode", out var mode)) g.Mode = (GradientMode)JsonValues.ReadInt64(mode);
        var colors = e.TryGetProperty("colorKeys", out var ck) ? m_ColorKeys.Read(ck, c) : null;
        var alphas = e.TryGetProperty("alphaKeys", out var ak) ? m_AlphaKeys.Read(ak, c) : null;
        // Both arrays are set in one call, so an array that is missing or null is filled in from
        // the new gradient's own keys. JSON with only "colorKeys" therefore keeps the default
        // alpha keys.
        g.SetKeys(colors ?? g.ColorKeys, alphas ?? g.AlphaKeys);
        return g;
    }

    public override ColorGradient? Clone(ColorGradient? value, CloneContext c)
        => value == null ? null : new ColorGradient(value);
}

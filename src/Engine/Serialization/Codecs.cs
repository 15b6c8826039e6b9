/*
 * Maps a field type to the codec that reads, writes and copies it. The static constructor seeds a
 * table with codecs for primitives, vectors, colours, curves and similar engine types. A type
 * missing from the table is worked out on first request by For, which calls Create and remembers
 * the answer. Create picks a generic codec by the shape of the type and closes it through Make;
 * for arrays and lists it first goes back through ElementCodec to For to get the element's codec.
 */
using System.Numerics;

namespace Engine;

/// <summary>The codec for each supported field type, created once. Null means the type is not serialized.</summary>
internal static class Codecs
{
    /// <summary>
    /// A null value is an answer too: the type was examined and is not serialized, so it is not
    /// examined again.
    /// </summary>
    static readonly Dictionary<Type, Codec?> s_Cache = new();
    static readonly object s_Lock = new();

    /// <summary>
    /// Order matters here: a codec built on another takes the instance Add returned, so color must
    /// exist before GradientColorKeyCodec and v3 before BoundsCodec. No lock is taken, because the
    /// runtime finishes a static constructor before other threads can use the class.
    /// </summary>
    static Codecs()
    {
        Add(new BoolCodec());
        Add(new IntegerCodec<byte>());
        Add(new IntegerCodec<sbyte>());
        Add(new IntegerCodec<short>());
        Add(new IntegerCodec<ushort>());
        Add(new IntegerCodec<int>());
        Add(new IntegerCodec<uint>());
        Add(new IntegerCodec<long>());
        Add(new IntegerCodec<ulong>());
        Add(new FloatCodec());
        Add(new DoubleCodec());
        Add(new CharCodec());
        Add(new StringCodec());
        Add(new BytesCodec());

        // The names, the splitting lambda and the joining lambda share one order of components.
        // Changing it in one of them alone would swap values between writing and reading.
        var v2 = Add(new FloatsCodec<Vector2>(new[] { "x", "y" },
            (in Vector2 v, Span<float> p) => { p[0] = v.X; p[1] = v.Y; },
            p => new Vector2(p[0], p[1])));
        var v3 = Add(new FloatsCodec<Vector3>(new[] { "x", "y", "z" },
            (in Vector3 v, Span<float> p) => { p[0] = v.X; p[1] = v.Y; p[2] = v.Z; },
            p => new Vector3(p[0], p[1], p[2])));
        Add(new FloatsCodec<Vector4>(new[] { "x", "y", "z", "w" },
            (in Vector4 v, Span<float> p) => { p[0] = v.X; p[1] = v.Y; p[2] = v.Z; p[3] = v.W; },
            p => new Vector4(p[0], p[1], p[2], p[3])));
        Add(new FloatsCodec<Quaternion>(new[] { "x", "y", "z", "w" },
            (in Quaternion v, Span<float> p) => { p[0] = v.X; p[1] = v.Y; p[2] = v.Z; p[3] = v.W; },
            p => new Quaternion(p[0], p[1], p[2], p[3])));
        Add(new FloatsCodec<Matrix4x4>(
            new[] { "m11", "m12", "m13", "m14", "m21", "m22", "m23", "m24", "m31", "m32", "m33", "m34", "m41", "m42", "m43", "m44" },
            (in Matrix4x4 m, Span<float> p) =>
            {
                // Element (r, col) lands at r * 4 + col, matching the row-by-row names and
                // constructor arguments: m[2, 1] goes to p[9], the tenth name, m32.
                for (int r = 0; r < 4; r++)
                    for (int col = 0; col < 4; col++) p[r * 4 + col] = m[r, col];
            },
            p => new Matrix4x4(p[0], p[1], p[2], p[3], p[4], p[5], p[6], p[7], p[8], p[9], p[10], p[11], p[12], p[13], p[14], p[15])));
        var color = Add(new FloatsCodec<Color>(new[] { "r", "g", "b", "a" },
            (in Color c, Span<float> p) => { p[0] = c.R; p[1] = c.G; p[2] = c.B; p[3] = c.A; },
            p => new Color(p[0], p[1], p[2], p[3])));
        Add(new FloatsCodec<Color32>(new[] { "r", "g", "b", "a" },
            (in Color32 c, Span<float> p) => { p[0] = c.R; p[1] = c.G; p[2] = c.B; p[3] = c.A; },
            p => new Color32(ToByte(p[0]), ToByte(p[1]), ToByte(p[2]), ToByte(p[3])), integers: true));
        Add(new FloatsCodec<Rect>(new[] { "x", "y", "width", "height" },
            (in Rect r, Span<float> p) => { p[0] = r.X; p[1] = r.Y; p[2] = r.Width; p[3] = r.Height; },
            p => new Rect(p[0], p[1], p[2], p[3])));
        var keyframe = Add(new FloatsCodec<Keyframe>(new[] { "time", "value", "inTangent", "outTangent", "inWeight", "outWeight" },
            (in Keyframe k, Span<float> p) => { p[0] = k.Time; p[1] = k.Value; p[2] = k.InTangent; p[3] = k.OutTangent; p[4] = k.InWeight; p[5] = k.OutWeight; },
            p => new Keyframe(p[0], p[1], p[2], p[3], p[4], p[5])));
        var alphaKey = Add(new FloatsCodec<GradientAlphaKey>(new[] { "alpha", "time" },
            (in GradientAlphaKey k, Span<float> p) => { p[0] = k.Alpha; p[1] = k.Time; },
            p => new GradientAlphaKey(p[0], p[1])));
        var colorKey = Add(new GradientColorKeyCodec(color));
        Add(new BoundsCodec(v3));
        Add(new PairCodec<Ray, Vector3>(v3, "origin", "direction", r => (r.Origin, r.Direction), (o, d) => new Ray(o, d)));
        Add(new PairCodec<Ray2D, Vector2>(v2, "origin", "direction", r => (r.Origin, r.Direction), (o, d) => new Ray2D(o, d)));
        Add(new CurveCodec(Add(new ArrayCodec<Keyframe>(keyframe))));
        Add(new GradientCodec(Add(new ArrayCodec<GradientColorKey>(colorKey)), Add(new ArrayCodec<GradientAlphaKey>(alphaKey))));
    }

    /// <summary>
    /// The dot in the prefixes keeps a namespace such as "Systems" out. A type without a namespace
    /// counts as not the runtime's, so a global interface can still be a component contract.
    /// </summary>
    static bool IsRuntimeType(Type type)
    {
        var ns = type.Namespace;
        return ns != null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rounds, then clamps to the byte range: 254.6 gives 255, 300 gives 255 and -3 gives 0.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f), 0, 255);

    /// <summary>
    /// Returns the codec as its concrete type so it can be passed on to another codec's
    /// constructor.
    /// </summary>
    static TCodec Add<TCodec>(TCodec codec) where TCodec : Codec
    {
        s_Cache[codec.Type] = codec;
        return codec;
    }

    /// <summary>
    /// Create may come back into this method for an element type while the lock is held, which
    /// works because a C# lock is re-entrant on its own thread. For List&lt;int&gt; the nested call
    /// finds the seeded int codec, then the list codec is stored under List&lt;int&gt;.
    /// </summary>
    public static Codec? For(Type type)
    {
        lock (s_Lock)
        {
            if (s_Cache.TryGetValue(type, out var codec)) return codec;
            codec = Create(type);
            s_Cache[type] = codec;
            return codec;
        }
    }

    /// <summary>
    /// The tests run from specific to general and the first match wins; a null result means fields
    /// of this type are left out.
    /// </summary>
    static Codec? Create(Type type)
    {
        if (type.IsPointer || type.IsByRef || type.ContainsGenericParameters) return null;
        if (type.IsEnum) return Make(typeof(EnumCodec<>), type);
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return null;
            var element = ElementCodec(type.GetElementType()!);
            return element == null ? null : Make(typeof(ArrayCodec<>), type.GetElementType()!, element);
        }
        // Matches List<> itself; a class derived from it does not pass this test and falls through
        // to the ones below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var arg = type.GetGenericArguments()[0];
            var element = ElementCodec(arg);
            return element == null ? null : Make(typeof(ListCodec<>), arg, element);
        }
        // Stands before the data class test, so an engine object type is handled as a reference
        // even if it also carries SerializedDataAttribute.
        if (typeof(EngineObject).IsAssignableFrom(type)) return Make(typeof(ReferenceCodec<>), type);
        // The runtime's own interfaces (collections, disposables) are not component contracts.
        if (type.IsInterface && !IsRuntimeType(type)) return Make(typeof(InterfaceReferenceCodec<>), type);
        // The attribute must be on the type itself (inherit is false): a subclass of a data class
        // that lacks it is not stored.
        if (type.IsDefined(typeof(SerializedDataAttribute), false) && !type.IsAbstract && !type.IsInterface
            && FieldAccessors.CanConstruct(type, out _))
            return Make(typeof(DataCodec<>), type);
        return null;
    }

    // Collections of collections are not stored (as in other engines: wrap the inner list in a data class).
    static Codec? ElementCodec(Type element)
    {
        if (element.IsArray || (element.IsGenericType && element.GetGenericTypeDefinition() == typeof(List<>))) return null;
        return For(element);
    }

    /// <summary>
    /// Activator looks for a public constructor that fits args, so the codecs made here must keep
    /// theirs public. An element codec passed in must be a Codec of the same type as argument, or
    /// the constructor does not match.
    /// </summary>
    static Codec Make(Type generic, Type argument, params object[] args)
        => (Codec)Activator.CreateInstance(generic.MakeGenericType(argument), args)!;
}

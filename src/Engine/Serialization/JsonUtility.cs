/*
 * Turns objects into JSON text and back by way of a TypePlan, which does the field-by-field work.
 * ToJson runs the plan over a writer, while FromJson and FromJsonOverwrite both end in Apply,
 * which parses the text and lets the plan fill the target. The two nested classes settle only how
 * engine object references are stored and found again. Bad JSON and values of the wrong kind reach
 * the caller as ArgumentException.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Plain JSON for option data: the serialized fields of an object, keyed by field name exactly. Reading
/// keeps the defaults of missing keys and ignores unknown keys. References to assets are stored by asset
/// path and identifier (and resolved against the loaded content); other engine object references as null.
/// </summary>
public static class JsonUtility
{
    static readonly JsonWriterOptions s_Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonWriterOptions s_Indented = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };
    static readonly JsonDocumentOptions s_Read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string ToJson(object obj, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // The runtime type picks the plan, so an object held in a variable of a base type is still
        // written as what it really is.
        var plan = PlanFor(obj.GetType());
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer buffers its output and flushes when disposed, so this block must close before
        // the buffer is read below.
        using (var w = new Utf8JsonWriter(buffer, indented ? s_Indented : s_Compact))
            plan.WriteObject(obj, w, new PlainWriter());
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>A new instance (field initialisers run) with the JSON's values applied.</summary>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be created from JSON; add the component and use FromJsonOverwrite.", nameof(type));
        var plan = PlanFor(type);
        var obj = plan.Create?.Invoke() ?? throw new ArgumentException($"{type.Name} has no parameterless constructor.", nameof(type));
        Apply(json, obj, plan);
        // Raised only after the values are in place, so listeners see the loaded state;
        // FromJsonOverwrite does not make this call.
        if (obj is OptionAsset option) option.RaiseLoaded();
        return obj;
    }

    /// <summary>Applies the JSON's values to an existing object (a component, an option asset, a plain class).</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        // A struct arrives here as a boxed copy, so filling it would leave the caller's variable
        // unchanged.
        if (target.GetType().IsValueType) throw new ArgumentException("A struct is copied when passed here; use FromJson.", nameof(target));
        Apply(json, target, PlanFor(target.GetType()));
    }

    static void Apply(string json, object target, TypePlan plan)
    {
        try
        {
            // Parsing finishes before the target is touched, so malformed text leaves it as it
            // was. The elements belong to this document and are unusable once it is disposed, so
            // nothing read here may keep one.
            using var doc = JsonDocument.Parse(json, s_Read);
            plan.ReadObject(target, doc.RootElement, new PlainReader());
        }
        catch (JsonException ex)
        {
            throw new ArgumentException($"JSON parse error: {ex.Message}", nameof(json), ex);
        }
        catch (FormatException ex)
        {
            throw new ArgumentException(ex.Message, nameof(json), ex);
        }
    }

    /// <summary>
    /// Refuses types whose JSON would be a bare number, string or array: int, an enum, int[] and
    /// List&lt;int&gt; all throw, while a class holding a List&lt;int&gt; field passes.
    /// </summary>
    static TypePlan PlanFor(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsArray
            || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            throw new ArgumentException($"JSON here is an object of fields; {type.Name} is not one (wrap it in a class).", nameof(type));
        return TypePlan.For(type);
    }

    sealed class PlainWriter : SerialWriter
    {
        public override void WriteReference(Utf8JsonWriter writer, EngineObject? target)
        {
            // The asset identity is tried first, then the built-in name; a target with neither
            // becomes null.
            if (target.Exists() && AssetIdentity.TryGet(target, out var path, out var id))
                DocumentWriter.WriteAssetReference(writer, path, id, null);
            else if (BuiltInObjects.NameOf(target) is { } builtIn) BuiltInObjects.Write(writer, builtIn);
            else writer.WriteNullValue();
        }
    }

    sealed class PlainReader : SerialReader
    {
        public override EngineObject? ReadReference(JsonElement e)
        {
            // Built-in references have their own form and are tried first. After that only an
            // object with an "asset" key counts as a reference, and a missing guid still lets the
            // resolver try the path.
            if (BuiltInObjects.TryRead(e, "JSON", out var builtIn)) return builtIn;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("asset", out var path)) return null;
            string guid = e.TryGetProperty("guid", out var g) ? g.GetString() ?? "" : "";
            return ContentResolver.Shared.Resolve(path.GetString() ?? "", guid);
        }
    }
}

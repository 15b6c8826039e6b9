using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace WendleUtils;

/// <summary>
/// JSON reading and writing with the program's key convention. With <see cref="Settings.ObjectToJson"/>
/// or <see cref="Settings.JsonToObject"/>, member names and written dictionary keys are underscore lower
/// case (AppId → app_id) and keys read match exactly first, then ignoring case; keys read into a
/// dictionary stay as they are. With <see cref="Settings.None"/> keys are the member names as declared.
/// Public fields are read and written as well as properties; values read into an object come back as
/// string, bool, int (long or double when they do not fit), a dictionary from string to object or a list.
/// </summary>
public static class JsonConvert
{
    public enum Formatting
    {
        None = 0,
        Indented = 1,
    }

    public enum Settings
    {
        None = 0,
        ObjectToJson = 1,
        JsonToObject = 2,
    }

    /// <summary>Logs what <see cref="UnwrapDictionary"/> skips and makes.</summary>
    public static bool EnableLogging { get; set; }

    static JsonSerializerOptions? _ObjectToJsonSettings;
    static JsonSerializerOptions? _JsonToObjectSettings;
    static JsonSerializerOptions? s_Default;
    static readonly Dictionary<JsonSerializerOptions, JsonSerializerOptions> s_Indented = new(ReferenceEqualityComparer.Instance);
    static readonly JsonSerializerOptions s_StringEscaping = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static JsonConvert()
    {
        EngineHost.RegisterStaticReset(static () => EnableLogging = false);
    }

    public static string SerializeObject(object? value) => SerializeObject(value, Formatting.None, Settings.None);

    public static string SerializeObject(object? value, Formatting formatting) => SerializeObject(value, formatting, Settings.None);

    public static string SerializeObject(object? value, Formatting formatting, Settings settings)
    {
        var options = Options(settings);
        if (MapFormatting(formatting)) options = IndentedCopy(options);
        return JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), options);
    }

    public static T? DeserializeObject<T>(string value) => DeserializeObject<T>(value, Settings.None);

    public static T? DeserializeObject<T>(string value, Settings settings)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonSerializer.Deserialize<T>(value, Options(settings));
    }

    /// <summary>True (indent) only for <see cref="Formatting.Indented"/>.</summary>
    public static bool MapFormatting(Formatting type) => type == Formatting.Indented;

    /// <summary>The shared settings object for <see cref="Settings.ObjectToJson"/> or <see cref="Settings.JsonToObject"/>; none otherwise.</summary>
    public static JsonSerializerOptions? MapSettings(Settings type) => type switch
    {
        Settings.ObjectToJson => _ObjectToJsonSettings ??= MakeOptions(new UnderscoreLowerCasePropertyNameContractResolver()),
        Settings.JsonToObject => _JsonToObjectSettings ??= MakeOptions(new UnderscoreLowerCasePropertyNameContractResolver()),
        _ => null,
    };

    static JsonSerializerOptions Options(Settings settings) => MapSettings(settings) ?? (s_Default ??= MakeOptions(null));

    static JsonSerializerOptions MakeOptions(JsonNamingPolicy? naming)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            PropertyNamingPolicy = naming,
            // Applied when writing only, so keys read into a dictionary stay as they are.
            DictionaryKeyPolicy = naming,
        };
        options.Converters.Add(new PlainObjectConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    static JsonSerializerOptions IndentedCopy(JsonSerializerOptions options)
    {
        lock (s_Indented)
        {
            if (!s_Indented.TryGetValue(options, out var indented))
            {
                indented = new JsonSerializerOptions(options) { WriteIndented = true };
                indented.MakeReadOnly(populateMissingResolver: true);
                s_Indented[options] = indented;
            }
            return indented;
        }
    }

    /// <summary>
    /// A readable text of a dictionary: strings quoted, numbers and booleans in their plain text form
    /// (True, False), nested dictionaries of the same kind inline; other values are skipped.
    /// </summary>
    public static string UnwrapDictionary(IDictionary<string, object> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        var sb = new StringBuilder("{\n");
        bool any = false;
        foreach (var (key, value) in dict)
        {
            string? text = value switch
            {
                string s => Quote(s),
                float f => f.ToString(CultureInfo.InvariantCulture),
                double d => d.ToString(CultureInfo.InvariantCulture),
                int i => i.ToString(CultureInfo.InvariantCulture),
                bool b => b ? "True" : "False",
                IDictionary<string, object> nested => UnwrapDictionary(nested),
                _ => null,
            };
            if (text == null)
            {
                if (EnableLogging) Log.Warning("JsonConvert: Unsupported value type.\nKey: " + key + ", Val: " + value);
                continue;
            }
            sb.Append(Quote(key)).Append(": ").Append(text).Append(",\n");
            any = true;
        }
        if (any) sb.Length -= 2;
        sb.Append("\n}");
        var result = sb.ToString();
        if (EnableLogging) Log.Info(result);
        return result;
    }

    // Escapes quotes, backslashes and control characters only, so plain text reads as it was.
    static string Quote(string text) => JsonSerializer.Serialize(text, s_StringEscaping);

    /// <summary>Writes an object by its runtime type; reads one as plain values instead of JSON elements.</summary>
    sealed class PlainObjectConverter : JsonConverter<object>
    {
        public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    return reader.GetString();
                case JsonTokenType.True:
                    return true;
                case JsonTokenType.False:
                    return false;
                case JsonTokenType.Null:
                    return null;
                case JsonTokenType.Number:
                    if (reader.TryGetInt32(out int i)) return i;
                    if (reader.TryGetInt64(out long l)) return l;
                    return reader.GetDouble();
                case JsonTokenType.StartArray:
                    var list = new List<object?>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        list.Add(Read(ref reader, typeof(object), options));
                    return list;
                case JsonTokenType.StartObject:
                    var dict = new Dictionary<string, object?>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        string key = reader.GetString()!;
                        reader.Read();
                        dict[key] = Read(ref reader, typeof(object), options);
                    }
                    return dict;
                default:
                    throw new JsonException($"Unexpected JSON token {reader.TokenType}.");
            }
        }

        public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options)
        {
            var type = value.GetType();
            if (type == typeof(object))
            {
                writer.WriteStartObject();
                writer.WriteEndObject();
                return;
            }
            JsonSerializer.Serialize(writer, value, type, options);
        }
    }
}

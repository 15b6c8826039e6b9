/*
 * Keeps the values in one in-memory sorted dictionary, loaded from the JSON file on first use and
 * shared by the getters and setters through the Values property. Setters and deletes touch only
 * memory and raise a dirty flag; Save serializes the whole dictionary and hands the bytes to
 * FileWrites, while SaveIfChanged does so just when the flag is up. Reading sorts trouble into two
 * cases: a file that cannot be opened is logged and left in place, and one that cannot be parsed
 * is moved aside. Both leave an empty store, so callers get their defaults instead of an
 * exception.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Small values kept between runs: ints, floats and strings by key, in one JSON file in the
/// persistent-data folder. Saved on <see cref="Save"/> and at quit, by writing a new file and renaming it
/// over the old one. A damaged file is moved aside (with a timestamp), logged, and the store starts empty.
/// A key holds one value; setting it with another kind replaces it, and getting it as another kind gives the default.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    enum Kind { Int, Float, String }

    /// <summary>
    /// One value with its kind. The slots a kind does not use must stay 0 or null, because Set
    /// compares whole entries to tell whether anything changed.
    /// </summary>
    readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    static SortedDictionary<string, Entry>? s_Values;
    /// <summary>
    /// The path s_Values was read from; Values compares it with the current path to notice that the
    /// data folder has changed.
    /// </summary>
    static string? s_LoadedFrom;
    static bool s_Dirty;

    static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    static SortedDictionary<string, Entry> Values
    {
        // Loads when nothing is held yet or the path differs from the last one. The dirty flag
        // drops with each load, since the new dictionary has no edits of its own yet.
        get
        {
            var path = FilePath;
            if (s_Values == null || s_LoadedFrom != path)
            {
                s_Values = Load(path);
                s_LoadedFrom = path;
                s_Dirty = false;
            }
            return s_Values;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(Check(key), out var e) && e.Kind == Kind.String ? e.Text ?? "" : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>
    /// Null is stored as an empty string, so a later GetString finds the key and returns "" rather
    /// than the caller's default.
    /// </summary>
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public static bool HasKey(string key) => Values.ContainsKey(Check(key));

    public static void DeleteKey(string key)
    {
        if (Values.Remove(Check(key))) s_Dirty = true;
    }

    public static void DeleteAll()
    {
        // The count must be read before Clear; emptying an already empty store leaves the flag as
        // it was.
        if (Values.Count > 0) s_Dirty = true;
        Values.Clear();
    }

    static void Set(string key, Entry entry)
    {
        var values = Values;
        // An equal entry returns early and causes no write at quit. Setting int 3 twice changes
        // nothing the second time, but float 3 after int 3 differs in Kind and replaces it.
        if (values.TryGetValue(Check(key), out var old) && old == entry) return;
        values[key] = entry;
        s_Dirty = true;
    }

    static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    /// <summary>
    /// Writes the file now (a new file, then renamed over the old one, so a full disk leaves the last saved file
    /// whole). Failures are logged the first time, never thrown; the values stay and the next save tries again.
    /// </summary>
    public static void Save()
    {
        var path = FilePath;
        var values = Values;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            FileWrites.WriteAllBytes(path, Serialize(values));
            // Cleared only after the write went through, so a failed save stays dirty and
            // SaveIfChanged tries again.
            s_Dirty = false;
            FileWrites.Succeeded(FileName);
        }
        catch (Exception ex) when (FileWrites.IsExpected(ex))
        {
            if (FileWrites.FirstFailure(FileName))
                Log.Warning($"Preferences could not be saved to '{path}': {ex.Message}; the game goes on and keeps trying.");
        }
    }

    internal static void SaveIfChanged()
    {
        // The null check keeps a run that used no preferences from loading the file here.
        if (s_Values != null && s_Dirty) Save();
    }

    /// <summary>A new host reads the file again; unsaved changes are dropped.</summary>
    internal static void Reset()
    {
        s_Values = null;
        s_LoadedFrom = null;
        s_Dirty = false;
    }

    static byte[] Serialize(SortedDictionary<string, Entry> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, as disposing flushes its last
        // bytes into it.
        using (var w = new Utf8JsonWriter(buffer, DocumentWriter.Options))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            Section(w, "ints", values, Kind.Int);
            Section(w, "floats", values, Kind.Float);
            Section(w, "strings", values, Kind.String);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    static void Section(Utf8JsonWriter w, string name, SortedDictionary<string, Entry> values, Kind kind)
    {
        w.WriteStartObject(name);
        // Each call walks the whole store and picks one kind; the ordinal key order carries over,
        // so equal contents give equal text.
        foreach (var (key, e) in values)
        {
            if (e.Kind != kind) continue;
            w.WritePropertyName(key);
            switch (kind)
            {
                case Kind.Int: w.WriteNumberValue(e.Int); break;
                case Kind.Float: JsonValues.WriteFloat(w, (float)e.Float); break;
                default: w.WriteStringValue(e.Text); break;
            }
        }
        w.WriteEndObject();
    }

    static SortedDictionary<string, Entry> Load(string path)
    {
        var values = new SortedDictionary<string, Entry>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return values;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be read from '{path}': {ex.Message}; starting empty.");
            return values;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            // Sections load in this order into one dictionary, so a key found in both "ints" and
            // "strings" ends up as the string.
            foreach (var p in Props(root, "ints")) values[p.Name] = new Entry(Kind.Int, (int)JsonValues.ReadInt64(p.Value), 0, null);
            foreach (var p in Props(root, "floats")) values[p.Name] = new Entry(Kind.Float, 0, JsonValues.ReadFloat(p.Value), null);
            foreach (var p in Props(root, "strings")) values[p.Name] = new Entry(Kind.String, 0, 0, JsonValues.ReadString(p.Value) ?? "");
            return values;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            SetAside(path, ex.Message);
            // A new dictionary, because values may already hold entries read before the error.
            return new SortedDictionary<string, Entry>(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// A missing section counts as empty; one of the wrong kind throws, which makes Load treat the
    /// whole file as damaged.
    /// </summary>
    static IEnumerable<JsonProperty> Props(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section)) return Array.Empty<JsonProperty>();
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        return section.EnumerateObject();
    }

    static void SetAside(string path, string reason)
    {
        var aside = $"{path}.damaged-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        // File.Move fails if the target exists, so a second damaged file within the same second
        // gets "-2", the next "-3".
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{path}.damaged-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Error($"The preferences file '{path}' is damaged ({reason}); it was moved to '{aside}' and the preferences start empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences file '{path}' is damaged ({reason}) and could not be moved aside ({ex.Message}); the preferences start empty.");
        }
    }
}

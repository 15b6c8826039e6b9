using System.Text.Json;
using Engine;
using WendleUtils;

namespace WendleLocalization;

/// <summary>
/// Works out the locale from, in priority order, the persisted override, the device's answer through the
/// native locale class, and fixed fallbacks ("en-US", preferred "en"). Unreadable sources count as empty.
/// </summary>
public static class LocaleProvider
{
    /// <summary>The preference holding the override record as JSON text.</summary>
    public const string PreferencesKey = "WendleLocalization.LocaleProvider";

    public const string NativeClassName = "com.wendlewendle.WendleLocalization.Localization";

    public const string NativeMethodName = "_WendleLocalization_currentLocaleJson";

    const string DefaultIdentifier = "en-US";
    const string DefaultLanguage = "en";
    const string EmptyRecordText = "{}";

    static NativeClass? s_NativeClass;
    static bool s_Bound;

    static LocaleProvider()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            s_NativeClass = null;
            s_Bound = false;
        });
    }

    /// <summary>The form of the override and of the device answer.</summary>
    public sealed class Json
    {
        public string? localeIdentifier;
        public string[]? preferredLanguageIdentifiers;

        public Json() { }

        public Json(string? localeIdentifier, params string[]? preferredLanguageIdentifiers)
        {
            this.localeIdentifier = localeIdentifier;
            this.preferredLanguageIdentifiers = preferredLanguageIdentifiers;
        }
    }

    /// <summary>Binds the native locale class before the first scene is built.</summary>
    [RunOnLoad(LoadTime.BeforeFirstScene)]
    public static void Init() => Bind();

    /// <summary>The bound native class; none when it could not be bound.</summary>
    public static NativeClass? NativeClass
    {
        get
        {
            if (!s_Bound) Bind();
            return s_NativeClass;
        }
    }

    static void Bind()
    {
        if (s_Bound) return;
        s_Bound = true;
        try
        {
            s_NativeClass = new NativeClass(NativeClassName);
        }
        catch (NativeException ex)
        {
            Log.Warning($"[LocaleProvider] Could not bind the native locale class: {ex.Message}");
            s_NativeClass = null;
        }
    }

    /// <summary>A new locale from the sources; never fails.</summary>
    public static Locale GetLocale()
    {
        var sources = new[] { GetPreferencesJson(), GetNativeJson(), new Json() };
        return new Locale(GetLocaleIdentifier(sources), GetPreferredLanguages(sources));
    }

    /// <summary>The identifier of the first source whose identifier is valid; "en-US" when none is.</summary>
    public static string GetLocaleIdentifier(IReadOnlyList<Json?> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        foreach (var source in sources)
            if (source != null && Data.IsValid(source.localeIdentifier)) return source.localeIdentifier!;
        return DefaultIdentifier;
    }

    /// <summary>The sources' lists in order, without repeats or invalid identifiers; "en" alone when nothing is left.</summary>
    public static Language[] GetPreferredLanguages(IReadOnlyList<Json?> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<Language>();
        foreach (var source in sources)
        {
            if (source?.preferredLanguageIdentifiers == null) continue;
            foreach (var id in source.preferredLanguageIdentifiers)
                if (id != null && seen.Add(id) && Data.IsValid(id)) result.Add(new Language(id));
        }
        if (result.Count == 0) result.Add(new Language(DefaultLanguage));
        return result.ToArray();
    }

    /// <summary>The device's answer; the empty record when the class is unbound, the call fails or the text is no JSON record.</summary>
    public static Json GetNativeJson()
    {
        var native = NativeClass;
        if (native == null) return new Json();
        string? text;
        try
        {
            text = native.CallStatic<string?>(NativeMethodName);
        }
        catch (NativeException ex)
        {
            Log.Warning($"[LocaleProvider] Could not read the device locale: {ex.Message}");
            return new Json();
        }
        return Parse(text, "The device locale answer");
    }

    /// <summary>The persisted override; the empty record when there is none or it is no JSON record.</summary>
    public static Json GetPreferencesJson() => Parse(Preferences.GetString(PreferencesKey, EmptyRecordText), $"The locale override \"{PreferencesKey}\"");

    /// <summary>Stores an override (indented JSON); it takes effect when the locale is next worked out.</summary>
    public static void SetPreferencesJson(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        Preferences.SetString(PreferencesKey, JsonConvert.SerializeObject(json, JsonConvert.Formatting.Indented));
    }

    public static void DeletePreferencesJson() => Preferences.DeleteKey(PreferencesKey);

    static Json Parse(string? text, string what)
    {
        try
        {
            if (text != null && JsonConvert.DeserializeObject<Json>(text) is { } json) return json;
            Log.Warning($"[LocaleProvider] {what} is not a JSON object; it is ignored.");
        }
        catch (JsonException ex)
        {
            Log.Warning($"[LocaleProvider] {what} is not valid JSON ({ex.Message}); it is ignored.");
        }
        return new Json();
    }
}

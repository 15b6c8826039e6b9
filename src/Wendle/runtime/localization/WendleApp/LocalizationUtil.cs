using Engine;
using WendleLocalization;

namespace WendleApp;

/// <summary>The app shell's shared string table, the built-in resource "WendleApp/Strings".</summary>
public static class LocalizationUtil
{
    public const string ResourcePath = "WendleApp/Strings";

    static LocalizedStringReference? m_LocalizedStringReference;

    static LocalizationUtil()
    {
        EngineHost.RegisterStaticReset(static () => m_LocalizedStringReference = null);
    }

    /// <summary>The shared table, loaded on first use; none (tried again on the next read) while the resource is missing.</summary>
    public static LocalizedStringReference? LocalizedStringReference
    {
        get
        {
            if (!m_LocalizedStringReference.Exists()) m_LocalizedStringReference = BuiltInResources.Load<LocalizedStringReference>(ResourcePath);
            return m_LocalizedStringReference.Exists() ? m_LocalizedStringReference : null;
        }
    }

    public static string? GetString(string? key, string? value) => GetString(key, value, Locale.Current);

    /// <summary>The shared table's text; without the table, a warning and the default.</summary>
    public static string? GetString(string? key, string? value, Locale locale)
        => LocalizedStringReference is { } table ? table.GetString(key, value, locale) : Missing(key, value);

    public static string? GetStringFormat(string? key, string? value, params object?[]? args) => GetStringFormat(key, value, Locale.Current, args);

    public static string? GetStringFormat(string? key, string? value, Locale locale, params object?[]? args)
        => LocalizedStringReference is { } table
            ? table.GetStringFormat(key, value, locale, args)
            : LocalizedTextFormat.Format(Missing(key, value), key, args, nameof(LocalizationUtil));

    static string? Missing(string? key, string? value)
    {
        Log.Warning($"[LocalizationUtil] The string table \"{ResourcePath}\" is missing; could not get string for key: {key}");
        return value;
    }
}

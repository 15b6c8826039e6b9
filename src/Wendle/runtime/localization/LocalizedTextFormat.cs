using System.Globalization;
using Engine;

namespace WendleLocalization;

/// <summary>Composite formatting of looked-up texts. A text that is not a valid format string is shown unformatted, with a warning.</summary>
internal static class LocalizedTextFormat
{
    public static string? Format(string? text, string? key, object?[]? args, string source)
    {
        if (text == null) return null;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args ?? Array.Empty<object?>());
        }
        catch (FormatException ex)
        {
            Log.Warning($"[{source}] Could not format string for key: {key} ({ex.Message})");
            return text;
        }
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Finds font files by family name or by language through fontconfig (<c>fc-match</c>, run with its pattern as one
/// argument, never through a shell), and keeps the faces every font falls back on for characters its own faces lack.
/// </summary>
internal static class FontLookup
{
    // Families tried after the language's own match, so a machine without fontconfig still finds the common ones.
    static readonly string[] s_FallbackFamilies =
    {
        "Noto Sans CJK JP", "Noto Sans CJK SC", "Noto Sans CJK TC", "Source Han Sans", "WenQuanYi Micro Hei",
        "WenQuanYi Zen Hei", "Droid Sans Fallback", "IPAGothic", "AR PL UMing", "Noto Sans", "DejaVu Sans",
    };

    static readonly string[] s_FallbackFiles =
    {
        "NotoSansCJK-Regular.ttc", "wqy-microhei.ttc", "wqy-zenhei.ttc", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf",
        "ipag.ttf", "uming.ttc",
    };

    static readonly object s_Lock = new();
    static readonly Dictionary<string, string?> s_Matches = new(StringComparer.Ordinal);
    static List<FontFace>? s_Fallbacks;
    static string? s_FallbackLanguage;

    /// <summary>Whether fontconfig may be asked (tests of the file-name path turn it off).</summary>
    internal static bool UseFontconfig = true;

    /// <summary>The language whose faces come first; null follows the user interface culture.</summary>
    public static string? Language
    {
        get => s_FallbackLanguage;
        set
        {
            lock (s_Lock)
            {
                if (s_FallbackLanguage == value) return;
                s_FallbackLanguage = value;
                s_Fallbacks = null;
            }
        }
    }

    /// <summary>The file fontconfig picks for a pattern ("Family", ":lang=ja"), only when it really has that family or language.</summary>
    public static string? Match(string pattern)
    {
        lock (s_Lock)
        {
            if (s_Matches.TryGetValue(pattern, out var cached)) return cached;
            var found = UseFontconfig ? RunMatch(pattern) : null;
            s_Matches[pattern] = found;
            return found;
        }
    }

    /// <summary>The file of a family: fontconfig's match when its family name is that family, else null.</summary>
    public static string? FindFamily(string family)
    {
        if (string.IsNullOrWhiteSpace(family)) return null;
        var line = Match(family);
        if (line == null) return null;
        int tab = line.IndexOf('\t');
        if (tab < 0) return null;
        var families = line[(tab + 1)..].Split(',');
        foreach (var f in families)
            if (string.Equals(f.Trim(), family.Trim(), StringComparison.OrdinalIgnoreCase)) return line[..tab];
        return null;
    }

    static string? FileOf(string? line) => line == null ? null : line.IndexOf('\t') is int tab and >= 0 ? line[..tab] : line;

    static string? RunMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}\t%{family}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                try { process.Kill(); }
                catch (InvalidOperationException) { }
                return null;
            }
            var text = output.Result.Trim();
            return text.Length == 0 || !File.Exists(FileOf(text)) ? null : text;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            UseFontconfig = false; // not installed: stop asking
            return null;
        }
    }

    /// <summary>Languages tried in order: the preferred one, then Japanese and both Chinese scripts, then Korean.</summary>
    static IEnumerable<string> Languages()
    {
        var first = s_FallbackLanguage ?? CultureInfo.CurrentUICulture.Name;
        if (!string.IsNullOrEmpty(first)) yield return FontconfigLanguage(first);
        foreach (var l in new[] { "ja", "zh-cn", "zh-tw", "ko" }) yield return l;
    }

    static string FontconfigLanguage(string language) => language.ToLowerInvariant() switch
    {
        "zh-hans" or "zh-cn" or "zh-sg" => "zh-cn",
        "zh-hant" or "zh-tw" or "zh-hk" or "zh-mo" => "zh-tw",
        var l => l.Split('-')[0],
    };

    /// <summary>Faces to try, in order, for a character a font's own faces lack. Read once per language.</summary>
    public static List<FontFace> Fallbacks()
    {
        lock (s_Lock)
        {
            if (s_Fallbacks != null) return s_Fallbacks;
            var files = new List<string>();
            void Add(string? file)
            {
                if (file != null && !files.Contains(file, StringComparer.Ordinal)) files.Add(file);
            }
            foreach (var lang in Languages())
                if (lang != "en") Add(FileOf(Match(":lang=" + lang)));
            foreach (var family in s_FallbackFamilies) Add(FindFamily(family));
            foreach (var name in s_FallbackFiles) Add(Font.FindSystemFont(name));
            var faces = new List<FontFace>();
            foreach (var file in files)
                if (Font.ReadFaceFile(file) is { } face) faces.Add(face);
            return s_Fallbacks = faces;
        }
    }

    // The faces themselves are kept for the process: reading them again for every host would only cost time.
    internal static void Reset() => Language = null;
}

using System.Globalization;

namespace WendleCore.Resources;

/// <summary>
/// The shared key space of the resource and scene maps: every record's asset path and identifier map to its
/// position. A repeated or empty key makes the whole map unusable rather than silently shadowing a record.
/// </summary>
internal static class MapIndex
{
    public static Dictionary<string, int>? Build<T>(T[]? values, Func<T, string?> assetPath, Func<T, string?> guid, out string? error)
    {
        values ??= Array.Empty<T>();
        var index = new Dictionary<string, int>(values.Length * 2, StringComparer.Ordinal);
        for (int i = 0; i < values.Length; i++)
        {
            var record = values[i];
            if (record == null)
            {
                error = string.Format(CultureInfo.InvariantCulture, "record {0} is missing", i);
                return null;
            }
            if (!Add(index, assetPath(record), i, "asset path", out error)) return null;
            if (!Add(index, guid(record), i, "identifier", out error)) return null;
        }
        error = null;
        return index;
    }

    static bool Add(Dictionary<string, int> index, string? key, int position, string what, out string? error)
    {
        if (string.IsNullOrEmpty(key))
        {
            error = string.Format(CultureInfo.InvariantCulture, "record {0} has an empty {1}", position, what);
            return false;
        }
        if (!index.TryAdd(key, position))
        {
            error = string.Format(CultureInfo.InvariantCulture, "the {0} \"{1}\" of record {2} is already used by record {3}",
                what, key, position, index[key]);
            return false;
        }
        error = null;
        return true;
    }
}

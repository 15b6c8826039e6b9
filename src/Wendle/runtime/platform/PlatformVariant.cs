using Engine;

namespace WendlePlatform;

/// <summary>
/// A named build variant of a platform. Everything is read from the asset name, "platform-variant"
/// (GooglePlay-Default, GooglePlay-Desktop): the platform before the first hyphen, the short name after it.
/// </summary>
public sealed class PlatformVariant : OptionAsset
{
    public const string Default = "Default";
    public const string DefaultSuffix = "-Default";

    string? m_ParsedName;
    Platform m_Platform;

    public PlatformVariant() { }

    public PlatformVariant(string fullName) => Name = fullName;

    /// <summary>The platform named before the first hyphen; <see cref="Platform.Unknown"/> (with an error logged) when there is none.</summary>
    public Platform Platform
    {
        get
        {
            // Parsed once per name, so a bad name is reported once, not on every read.
            if (!string.Equals(m_ParsedName, Name, StringComparison.Ordinal))
            {
                m_ParsedName = Name;
                m_Platform = ParsePlatform(Name);
            }
            return m_Platform;
        }
    }

    public bool IsDefault => Name.EndsWith(DefaultSuffix, StringComparison.Ordinal);

    /// <summary>The text between the first hyphen and the next (or the end); empty without a hyphen.</summary>
    public string ShortName
    {
        get
        {
            var name = Name;
            int first = name.IndexOf('-');
            if (first < 0) return "";
            int next = name.IndexOf('-', first + 1);
            return next < 0 ? name[(first + 1)..] : name[(first + 1)..next];
        }
    }

    public string FullName => Name;

    static Platform ParsePlatform(string name)
    {
        int hyphen = name.IndexOf('-');
        if (hyphen < 0)
        {
            Log.Error("Platform variant " + name + " does not have a hyphenated name!");
            return Platform.Unknown;
        }
        var head = name[..hyphen];
        // By enumeration name only: Enum.TryParse would also take "2" or "googleplay".
        foreach (var p in Enum.GetValues<Platform>())
            if (string.Equals(p.ToString(), head, StringComparison.Ordinal)) return p;
        Log.Error("Platform variant " + name + " does not start with the name of a valid platform!");
        return Platform.Unknown;
    }

    public override string ToString() => FullName;
}

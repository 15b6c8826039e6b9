using Engine;
using WendleCore.Resources;

namespace WendleLocalization;

/// <summary>
/// An option asset naming, per language identifier, the identifier of that language's asset. Given a
/// locale it picks the entry of the first preferred language that has one; there is no fallback to another
/// language when the chosen asset fails to load. The two lists are the stored form, the dictionary the working form.
/// </summary>
public abstract class LocalizedResourceReferenceBase : OptionAsset, IResourceReference, ISerializationHooks
{
    /// <summary>One language's entry; the empty value is what a failed lookup gives.</summary>
    public readonly struct Info
    {
        public readonly string? Identifier;
        public readonly string? Guid;
        public readonly ResourceReference? ResourceReference;

        public Info(string? identifier, string? guid, ResourceReference? resourceReference = null)
        {
            Identifier = identifier;
            Guid = guid;
            ResourceReference = resourceReference;
        }

        public bool IsValid => !string.IsNullOrEmpty(Identifier) && !string.IsNullOrEmpty(Guid);
    }

    [NonSerialized] Dictionary<string, Info>? m_Dictionary;
    [Serialized] List<string>? m_Guids = new();
    [Serialized] List<string>? m_Identifiers = new();

    public string[] Guids => m_Guids?.ToArray() ?? Array.Empty<string>();

    public string[] Identifiers => m_Identifiers?.ToArray() ?? Array.Empty<string>();

    /// <summary>The entry stored under exactly this identifier; the empty value when there is none.</summary>
    public Info GetInfo(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier) || m_Dictionary == null) return default;
        return m_Dictionary.TryGetValue(identifier, out var info) ? info : default;
    }

    public Info GetInfo(Language language) => GetInfo(language.Identifier);

    /// <summary>The entry of the first preferred language whose entry is valid; not valid when none is.</summary>
    public Info GetInfo(Locale locale)
    {
        foreach (var language in locale.PreferredLanguages)
        {
            var info = GetInfo(language.Identifier);
            if (info.IsValid) return info;
        }
        return default;
    }

    public ResourceReference? GetResourceReference(string? identifier) => ReferenceOf(GetInfo(identifier));

    public ResourceReference? GetResourceReference(Language language) => ReferenceOf(GetInfo(language));

    public ResourceReference? GetResourceReference(Locale locale) => ReferenceOf(GetInfo(locale));

    // Made on first need and kept in the entry, so the same entry always gives the same object.
    ResourceReference? ReferenceOf(Info info)
    {
        if (!info.IsValid) return null;
        if (info.ResourceReference != null) return info.ResourceReference;
        var reference = new ResourceReference(info.Guid!);
        if (m_Dictionary != null) m_Dictionary[info.Identifier!] = new Info(info.Identifier, info.Guid, reference);
        return reference;
    }

    /// <summary>The asset identifier for the current locale, worked out on every read.</summary>
    public virtual string Guid => GetInfo(Locale.Current).Guid ?? "";

    public virtual string? AssetBundleName => ResourceMap.GetAssetBundleName(Guid);

    /// <summary>The chosen asset's project path (not this reference's own place in the content).</summary>
    public new virtual string? AssetPath => ResourceMap.GetAssetPath(Guid);

    public virtual string? ResourcePath => ResourceMap.GetResourcePath(Guid);

    public virtual void OnBeforeSerialize() { }

    /// <summary>Rebuilds the dictionary from the common prefix of the two lists; a repeated identifier keeps the later entry.</summary>
    public virtual void OnAfterDeserialize()
    {
        m_Guids ??= new List<string>();
        m_Identifiers ??= new List<string>();
        m_Dictionary ??= new Dictionary<string, Info>(StringComparer.Ordinal);
        m_Dictionary.Clear();
        int n = Math.Min(m_Guids.Count, m_Identifiers.Count);
        for (int i = 0; i < n; i++)
            if (m_Identifiers[i] != null) m_Dictionary[m_Identifiers[i]] = new Info(m_Identifiers[i], m_Guids[i]);
    }

    /// <summary>Authoring default: one empty entry per default language.</summary>
    public virtual void Reset()
    {
        m_Guids ??= new List<string>();
        m_Identifiers ??= new List<string>();
        m_Dictionary ??= new Dictionary<string, Info>(StringComparer.Ordinal);
        m_Dictionary.Clear();
        m_Guids.Clear();
        m_Identifiers.Clear();
        foreach (var language in Language.DefaultLanguages)
        {
            m_Dictionary[language.Identifier!] = new Info(language.Identifier, null);
            m_Identifiers.Add(language.Identifier!);
            m_Guids.Add("");
        }
    }

    /// <summary>Authoring: sets the asset identifier of a language, adding the entry when it is new.</summary>
    public void SetGuid(string identifier, string guid)
    {
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        ArgumentNullException.ThrowIfNull(guid);
        m_Guids ??= new List<string>();
        m_Identifiers ??= new List<string>();
        int i = m_Identifiers.IndexOf(identifier);
        if (i >= 0 && i < m_Guids.Count) m_Guids[i] = guid;
        else
        {
            // Keep the lists parallel before appending.
            int n = Math.Min(m_Guids.Count, m_Identifiers.Count);
            m_Guids.RemoveRange(n, m_Guids.Count - n);
            m_Identifiers.RemoveRange(n, m_Identifiers.Count - n);
            m_Identifiers.Add(identifier);
            m_Guids.Add(guid);
        }
        OnAfterDeserialize();
    }

    public abstract Type GetResourceType();
}

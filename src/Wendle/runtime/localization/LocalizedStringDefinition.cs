using Engine;

namespace WendleLocalization;

/// <summary>One text named by key with its default, for components that take a single text as a setting.</summary>
public sealed class LocalizedStringDefinition : OptionAsset
{
    [Serialized] string m_Key = "";
    [Serialized] string m_DefaultValue = "";

    public LocalizedStringDefinition() { }

    public LocalizedStringDefinition(string key, string defaultValue)
    {
        m_Key = key ?? "";
        m_DefaultValue = defaultValue ?? "";
    }

    public string Key => m_Key;

    public string DefaultValue => m_DefaultValue;
}

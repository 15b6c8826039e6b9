using Engine;
using WendleLocalization;

namespace Dwellton.Content.Strings;

/// <summary>
/// Shows a text of a string table, in the current language, in the text mesh on its object, and again whenever the
/// locale changes. A text wider than <see cref="MaxWidth"/> is drawn smaller, so a long translation stays on its board.
/// </summary>
public sealed class LocalizedTextMesh : Behaviour
{
    [Serialized] LocalizedStringReference? m_Table;
    [Serialized] string m_Key = "";
    [Serialized] string m_DefaultValue = "";
    [Serialized] float m_CharacterSize = 0.1f;
    [Serialized] float m_MaxWidth;

    public LocalizedStringReference? Table { get => m_Table; set => m_Table = value; }

    /// <summary>Setting another key while shown shows its text at once.</summary>
    public string Key
    {
        get => m_Key;
        set
        {
            if (m_Key == (value ?? "")) return;
            m_Key = value ?? "";
            if (IsActiveAndEnabled) Refresh();
        }
    }

    /// <summary>Shown when no language of the locale has the key (the English text).</summary>
    public string DefaultValue { get => m_DefaultValue; set => m_DefaultValue = value ?? ""; }

    /// <summary>The text mesh's character size for a text that fits.</summary>
    public float CharacterSize { get => m_CharacterSize; set => m_CharacterSize = value; }

    /// <summary>The widest the text may be in the object's space; 0 for no limit.</summary>
    public float MaxWidth { get => m_MaxWidth; set => m_MaxWidth = Math.Max(0f, value); }

    protected override void OnEnable()
    {
        Locale.OnLocaleDidChange -= OnLocaleDidChange;
        Locale.OnLocaleDidChange += OnLocaleDidChange;
        Refresh();
    }

    protected override void OnDisable() => Locale.OnLocaleDidChange -= OnLocaleDidChange;

    void OnLocaleDidChange(Locale previous, Locale current) => Refresh();

    /// <summary>Looks the text up again and lays it out.</summary>
    public void Refresh()
    {
        var text = GetComponent<TextMesh>();
        if (text == null) return;
        string value = m_Table != null && m_Key.Length > 0 ? m_Table.GetString(m_Key, m_DefaultValue) ?? m_DefaultValue : m_DefaultValue;
        text.Text = value;
        text.CharacterSize = m_CharacterSize;
        if (m_MaxWidth <= 0f) return;
        text.ForceUpdate();
        float width = text.TextRect.Width;
        if (width > m_MaxWidth) text.CharacterSize = m_CharacterSize * m_MaxWidth / width;
    }
}

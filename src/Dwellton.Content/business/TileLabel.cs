using Engine;
using WendleLocalization;

namespace Dwellton.Content.Business;

/// <summary>Puts a string of a table, in the current language, into the text mesh on its object whenever it is shown.</summary>
public sealed class TileLabel : Behaviour
{
    public LocalizedStringReference? Table;
    public string Key = "";
    public string Fallback = "";

    protected override void OnEnable()
    {
        var text = GetComponent<TextMesh>();
        if (text == null) return;
        var value = Table == null ? null : Table.GetString(Key);
        text.Text = string.IsNullOrEmpty(value) || value == Key ? Fallback : value;
    }
}

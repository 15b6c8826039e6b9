/*
 * Looks up the name for m_AppCode once, at start, and writes it to m_Text; without a text it does
 * nothing.
 */
using Engine;
using WendleApp;

namespace Dwellton.Content.Shell;

/// <summary>Shows the app's name in the player's language.</summary>
public sealed class AppNameLabel : Behaviour
{
    [Serialized] Text? m_Text;
    [Serialized] string m_AppCode = "dwl";

    public Text? Text { get => m_Text; set => m_Text = value; }

    protected override void OnStart()
    {
        if (m_Text.Exists()) m_Text.Value = LocalizedAppName.GetLocalizedAppNameByAppCode(m_AppCode);
    }
}

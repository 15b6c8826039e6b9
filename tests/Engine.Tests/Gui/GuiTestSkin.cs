using Engine;

namespace Engine.Tests.Gui;

static class GuiTestSkin
{
    /// <summary>The default skin on the built-in bitmap font (the same metrics on every machine), without margins or padding.</summary>
    public static GuiSkin Plain()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Font = Font.CreateBuiltIn();
        skin.DefaultFontSize = 10;
        foreach (var s in new[] { skin.Box, skin.Button, skin.Label, skin.Toggle })
        {
            s.Margin = new RectOffset();
            s.Padding = new RectOffset();
        }
        skin.Toggle.Padding = new RectOffset(20, 0, 0, 0);
        skin.Window.Padding = new RectOffset(5, 5, 20, 5);
        return skin;
    }
}

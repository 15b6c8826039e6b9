using Engine;

namespace WendleDebug;

/// <summary>The console's look: the engine's flat skin plus one plain-text style per log type.</summary>
public static class DevUISkin
{
    public static GuiSkin Create()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Name = DevUI.SkinResourceName;
        skin.Box.Normal.BackgroundColor = new Color(0.06f, 0.07f, 0.09f, 0.82f);

        GuiStyle Console(LogType type, Color text)
        {
            var style = new GuiStyle(skin.Label)
            {
                Name = "Console" + type,
                RichText = false,
                WordWrap = false,
                Alignment = TextAnchor.MiddleLeft,
                FontSize = 14,
            };
            style.Normal = new GuiStyleState { TextColor = text };
            style.OnNormal = new GuiStyleState { TextColor = text, BackgroundColor = new Color(0.2f, 0.35f, 0.55f, 0.6f) };
            style.Hover = new GuiStyleState { TextColor = text, BackgroundColor = new Color(1f, 1f, 1f, 0.06f) };
            style.OnHover = style.OnNormal;
            style.Active = style.Hover;
            style.OnActive = style.OnNormal;
            return style;
        }

        skin.CustomStyles = new[]
        {
            Console(LogType.Error, new Color(1f, 0.42f, 0.4f, 1f)),
            Console(LogType.Assert, new Color(1f, 0.55f, 0.85f, 1f)),
            Console(LogType.Warning, new Color(1f, 0.85f, 0.35f, 1f)),
            Console(LogType.Log, new Color(0.9f, 0.92f, 0.95f, 1f)),
            Console(LogType.Exception, new Color(1f, 0.3f, 0.3f, 1f)),
        };
        return skin;
    }
}

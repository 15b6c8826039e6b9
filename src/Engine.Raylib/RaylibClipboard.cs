using RL = Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>The desktop's clipboard through the window.</summary>
internal sealed class RaylibClipboard : IClipboardBackend
{
    public string GetText() => RL.Raylib.GetClipboardText_() ?? "";

    // Raylib hands the text on as a C string: it ends at the first NUL.
    public void SetText(string text) => RL.Raylib.SetClipboardText(text.Replace('\0', ' '));
}

namespace Engine;

/// <summary>Where the clipboard's text lives: the window host's system clipboard.</summary>
public interface IClipboardBackend
{
    string GetText();
    void SetText(string text);
}

/// <summary>The system clipboard's text; without a window it is kept in the program.</summary>
public static class Clipboard
{
    static string s_Local = "";

    public static IClipboardBackend? Backend { get; set; }

    public static string Text
    {
        get
        {
            var b = Backend;
            if (b == null) return s_Local;
            try { return b.GetText() ?? ""; }
            catch (Exception ex)
            {
                Log.Exception(ex);
                return "";
            }
        }
        set
        {
            value ??= "";
            var b = Backend;
            if (b == null)
            {
                s_Local = value;
                return;
            }
            try { b.SetText(value); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    internal static void Reset()
    {
        Backend = null;
        s_Local = "";
    }
}

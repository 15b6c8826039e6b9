namespace Engine;

/// <summary>The window or display the game draws to. Sizes are pixels; the host keeps them current.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    static int s_Width = DefaultWidth;
    static int s_Height = DefaultHeight;
    static float s_Dpi = DefaultDpi;

    static Screen()
    {
        EngineHost.RegisterStaticReset(Reset);
    }

    public static int Width => s_Width;

    public static int Height => s_Height;

    /// <summary>Dots per inch of the display; never 0 (a missing or absurd value reads as 96).</summary>
    public static float Dpi
    {
        get => s_Dpi;
        internal set => s_Dpi = float.IsFinite(value) && value > 0f ? value : DefaultDpi;
    }

    /// <summary>Called by the host when the drawing surface changes size; sizes below 1 are clamped to 1.</summary>
    internal static void SetSize(int width, int height)
    {
        s_Width = Math.Max(1, width);
        s_Height = Math.Max(1, height);
    }

    internal static void Reset()
    {
        s_Width = DefaultWidth;
        s_Height = DefaultHeight;
        s_Dpi = DefaultDpi;
    }
}

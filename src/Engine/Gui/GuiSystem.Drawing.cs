/*
 * Turns styles, content and textures into quads, sliced backgrounds and text for m_Renderer, and
 * records the screen areas that take presses. Rects come in local coordinates; the top entry of
 * m_Clips supplies the offset to add and the visible rect to cut by, so the clip stack must not be
 * empty. GuiStyle.Draw calls DrawStyle only in repaint events, the same events in which AddRegion
 * fills m_NextRegions.
 */
using System.Numerics;

namespace Engine;

/// <summary>Drawing styles and textures, and the areas of this frame that take presses.</summary>
internal sealed partial class GuiSystem
{
    // ---- drawing ----

    public void DrawStyle(GuiStyle style, Rect local, GuiContent content, GuiStyleState background, Color textColor)
    {
        var clip = m_Clips[^1];
        var abs = new Rect(local.Position + clip.Offset, local.Size);
        float fade = Enabled ? 1f : 0.5f;
        var bgTint = BackgroundColor * Color;
        bgTint = bgTint.WithAlpha(bgTint.A * fade);
        if (background.BackgroundColor.A > 0f)
            m_Renderer.AddQuad(abs, new Rect(0f, 0f, 1f, 1f), background.BackgroundColor * bgTint, null, clip.Visible);
        if (background.Background.Exists())
            m_Renderer.AddSliced(abs, background.Background!, style.Border, bgTint, clip.Visible);

        var inner = style.Padding.Remove(abs);
        inner.Position += style.ContentOffset;
        var textTint = textColor * ContentColor * Color;
        textTint = textTint.WithAlpha(textTint.A * fade);
        var image = content.Image;
        if (image.Exists())
        {
            float iw = image!.Width, ih = image.Height;
            // The anchor's number is read as a 3 by 3 grid: 7 / 3 gives row 2, the bottom, and
            // AlignX takes 7 % 3 = 1, the middle column.
            int row = (int)style.Alignment / 3;
            float y = row == 0 ? inner.Y : row == 1 ? inner.Y + (inner.Height - ih) * 0.5f : inner.YMax - ih;
            float x = string.IsNullOrEmpty(content.Text) ? AlignX(inner, iw, style.Alignment) : inner.X;
            m_Renderer.AddQuad(new Rect(x, y, iw, ih), new Rect(0f, 0f, 1f, 1f), ContentColor * Color.WithAlpha(Color.A * fade), image, clip.Visible);
            // Text gets what the image leaves: 100 wide less an image of 32 is 68, and never below
            // 0.
            inner = new Rect(inner.X + iw, inner.Y, MathF.Max(0f, inner.Width - iw), inner.Height);
        }
        if (!string.IsNullOrEmpty(content.Text)) m_Renderer.AddText(content.Text, inner, style, textTint, clip.Visible);
    }

    static float AlignX(Rect r, float w, TextAnchor a) => ((int)a % 3) switch
    {
        0 => r.X,
        1 => r.X + (r.Width - w) * 0.5f,
        _ => r.XMax - w,
    };

    public void DrawTexture(Rect local, Texture texture, Rect uv, Color tint)
    {
        var clip = m_Clips[^1];
        var color = tint * Color;
        if (!Enabled) color = color.WithAlpha(color.A * 0.5f);
        m_Renderer.AddQuad(new Rect(local.Position + clip.Offset, local.Size), uv, color, texture, clip.Visible);
    }

    /// <summary>In a repaint: marks a local rect as taking presses, so a press there does not reach the game.</summary>
    public void AddRegion(Rect local, bool evenDisabled = false)
    {
        // A disabled control takes nothing; a window takes presses on it either way.
        if (m_Event.RawType != GuiEventType.Repaint || (!Enabled && !evenDisabled)) return;
        var clip = m_Clips[^1];
        var abs = GuiClip.Intersect(new Rect(local.Position + clip.Offset, local.Size), clip.Visible);
        if (abs.Width <= 0f || abs.Height <= 0f) return;
        // The matrix may rotate the rect, so all four corners are transformed and their bounding
        // box is used.
        var a = Vector2.Transform(abs.Min, m_Matrix);
        var b = Vector2.Transform(abs.Max, m_Matrix);
        var c = Vector2.Transform(new Vector2(abs.XMin, abs.YMax), m_Matrix);
        var d = Vector2.Transform(new Vector2(abs.XMax, abs.YMin), m_Matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        float h = Screen.Height;
        // Flips y to count from the bottom, which swaps the edges: on a screen 600 high, 100 to
        // 150 becomes 450 to 500.
        m_NextRegions.Add(Rect.MinMaxRect(min.X, h - max.Y, max.X, h - min.Y));
    }
}

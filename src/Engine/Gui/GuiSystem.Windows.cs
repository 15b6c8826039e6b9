/*
 * Keeps the records of GUI windows between frames, in a dictionary by key and in a list ordered
 * front to back. Window refreshes a record each time a handler declares it, and returns the rect
 * the caller should pass next time. DragWindow, called inside a window function, only stores
 * movement, which the next Window call applies. The GUI pass calls DropStaleWindows last, after
 * the repaint has refreshed the windows still in use.
 */
using System.Numerics;

namespace Engine;

/// <summary>GUI windows: placing, dragging, focus and their order.</summary>
internal sealed partial class GuiSystem
{
    // ---- windows ----

    public Rect Window(int id, Rect rect, Action<int> function, GuiContent title, GuiStyle style, bool usesLayout, ReadOnlySpan<GuiLayoutOption> options)
    {
        var h = m_Handler!;
        // The uint cast stops a negative id from sign-extending over the handler serial in the
        // upper half.
        long key = ((long)h.Serial << 32) | (uint)id;
        if (!m_Windows.TryGetValue(key, out var w))
        {
            w = new GuiWindow(h, id) { Order = --m_NextOrder };
            m_Windows[key] = w;
            m_WindowOrder.Insert(0, w);
        }
        // The move is added once and then cleared, so a caller that ignores the returned rect
        // loses the drag.
        if (w.PendingMove != Vector2.Zero)
        {
            rect.Position += w.PendingMove;
            w.PendingMove = Vector2.Zero;
        }
        if (usesLayout && w.FittedSize is { } size) rect.Size = size;
        rect = KeepTitleOnScreen(rect, style);
        w.Rect = rect;
        w.Function = function;
        w.Title.Text = title.Text;
        w.Title.Image = title.Image;
        w.Style = style;
        w.UsesLayout = usesLayout;
        w.Options.Clear();
        foreach (var o in options) if (o != null) w.Options.Add(o);
        w.Matrix = m_Matrix;
        w.Color = Color;
        w.BackgroundColor = BackgroundColor;
        w.ContentColor = ContentColor;
        w.Enabled = Enabled;
        w.Skin = m_Skin;
        w.LastFrame = World.Current.FrameCount;
        if (!h.EventWindows.Contains(w)) h.EventWindows.Add(w);
        return rect;
    }

    /// <summary>Wherever a drag or a smaller screen put a window, its title bar stays on the screen, so it can be dragged back.</summary>
    Rect KeepTitleOnScreen(Rect rect, GuiStyle style)
    {
        const float titleBand = 16f, keepWidth = 48f;
        var a = Vector2.Transform(Vector2.Zero, m_Inverse);
        var b = Vector2.Transform(new Vector2(Screen.Width, Screen.Height), m_Inverse);
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X), top = MathF.Min(a.Y, b.Y), bottom = MathF.Max(a.Y, b.Y);
        float title = MathF.Min(rect.Height, MathF.Max(style.Padding.Top, titleBand));
        float keep = MathF.Min(rect.Width, keepWidth);
        float minX = left - rect.Width + keep;
        float x = Math.Clamp(rect.X, minX, MathF.Max(minX, right - keep));
        float y = Math.Clamp(rect.Y, top, MathF.Max(top, bottom - title));
        return x == rect.X && y == rect.Y ? rect : new Rect(x, y, rect.Width, rect.Height);
    }

    public void DragWindow(Rect local)
    {
        var w = m_Window;
        if (w == null)
        {
            Log.Error("DragWindow can only be called inside a window function.");
            return;
        }
        // Taken for every event type, so the ids of later controls don't shift between events.
        int id = NextControlId();
        var e = m_Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (e.Button == 0 && HitTest(local))
                {
                    HotControl = id;
                    BringToFront(w);
                    e.Use();
                }
                break;
            case GuiEventType.MouseDrag:
                if (HotControl == id)
                {
                    // TransformNormal leaves out translation, as a delta needs: at a GUI scale of
                    // 2, 10 pixels move the window 5 units.
                    w.PendingMove += Vector2.TransformNormal(e.ScreenDelta, m_Inverse);
                    e.Use();
                }
                break;
            case GuiEventType.MouseUp:
                if (HotControl == id)
                {
                    HotControl = 0;
                    e.Use();
                }
                break;
        }
    }

    public void FocusWindow(int id)
    {
        var h = m_Handler;
        if (h != null && m_Windows.TryGetValue(((long)h.Serial << 32) | (uint)id, out var w)) BringToFront(w);
    }

    /// <summary>
    /// Index 0 and the lowest Order must stay on the same window, so both change together.
    /// </summary>
    void BringToFront(GuiWindow w)
    {
        w.Order = --m_NextOrder;
        m_WindowOrder.Remove(w);
        m_WindowOrder.Insert(0, w);
    }

    bool IsFront(GuiWindow w) => m_WindowOrder.Count > 0 && m_WindowOrder[0] == w;

    GuiWindow? TopWindowAt(Vector2 screenGui)
    {
        int frame = World.Current.FrameCount;
        foreach (var w in m_WindowOrder)
        {
            // Windows last declared in the previous frame still count: in frame 10, one from 9 can
            // be hit and one from 8 can't.
            if (w.LastFrame < frame - 1 || w.Owner.Behaviour.m_IsDestroyed || !w.Owner.Behaviour.IsActiveAndEnabled) continue;
            if (!Matrix4x4.Invert(w.Matrix, out var inv)) inv = Matrix4x4.Identity;
            if (w.Rect.Contains(Vector2.Transform(screenGui, inv))) return w;
        }
        return null;
    }

    void DropStaleWindows()
    {
        int frame = World.Current.FrameCount;
        // Runs backwards so that RemoveAt doesn't shift entries still to be visited. A window left
        // undeclared for a frame loses its record and returns as a new one, in front.
        for (int i = m_WindowOrder.Count - 1; i >= 0; i--)
        {
            var w = m_WindowOrder[i];
            if (w.LastFrame >= frame && !w.Owner.Behaviour.m_IsDestroyed) continue;
            m_WindowOrder.RemoveAt(i);
            m_Windows.Remove(((long)w.Owner.Serial << 32) | (uint)w.Id);
        }
    }
}

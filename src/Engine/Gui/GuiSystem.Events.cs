/*
 * Turns a frame's mouse, touch, wheel and key input into queued events, and runs the GUI handlers
 * for one event at a time. BuildEvents fills m_Queue; Run loads an event into m_Event and passes
 * each live handler to CallHandler, which calls OnGui and then RunWindows for the handler's
 * windows. Input visits handlers and windows in the reverse of drawing order, so what is drawn on
 * top is asked first. Handlers and windows share one set of colours, clips and id counters, which
 * is why these are set again before each.
 */
using System.Numerics;

namespace Engine;

/// <summary>The frame's GUI events from the input, and calling the handlers and their windows for each.</summary>
internal sealed partial class GuiSystem
{
    void BuildEvents()
    {
        m_Queue.Clear();
        float height = Screen.Height;
        bool anyHeld = Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);
        bool anyEdge = false;
        for (int b = 0; b < 3; b++) anyEdge |= Input.GetMouseButtonDown(b) || Input.GetMouseButtonUp(b);
        var touches = Input.Touches;
        // A mouse button that is held or changing keeps the frame on the mouse branch even with
        // fingers down; only one branch queues pointer events per frame.
        bool useTouch = touches.Count > 0 && !anyHeld && !anyEdge && m_TouchFinger != -1;

        if (!useTouch && Input.MousePresent)
        {
            var mp = Input.MousePosition;
            var pos = new Vector2(mp.X, height - mp.Y);
            // If a finger was the pointer until now, m_Pointer is its position, and the jump from
            // there to the mouse must not count as a move.
            if (m_TouchFinger != int.MinValue) m_PointerKnown = false;
            m_TouchFinger = int.MinValue;
            // The pointer moved before this frame's presses and releases: a drag if a button was held before them.
            bool heldBefore = false;
            // Held before means down but not pressed this frame, or released this frame. So moving
            // and pressing gives MouseMove then MouseDown, while moving and releasing gives
            // MouseDrag then MouseUp.
            for (int b = 0; b < 3; b++) heldBefore |= (Input.GetMouseButton(b) && !Input.GetMouseButtonDown(b)) || Input.GetMouseButtonUp(b);
            if (m_PointerKnown && pos != m_Pointer)
                m_Queue.Add(new QueuedEvent { Type = heldBefore ? GuiEventType.MouseDrag : GuiEventType.MouseMove, Position = pos, Delta = pos - m_Pointer, Button = FirstHeld(), Source = -1 });
            for (int b = 0; b < 3; b++)
                if (Input.GetMouseButtonDown(b)) m_Queue.Add(Down(pos, b, -1));
            for (int b = 0; b < 3; b++)
                if (Input.GetMouseButtonUp(b)) m_Queue.Add(new QueuedEvent { Type = GuiEventType.MouseUp, Position = pos, Button = b, Source = -1 });
            m_Pointer = pos;
            m_PointerKnown = true;
        }
        else if (useTouch)
        {
            // The first finger is the GUI's pointer until it lifts.
            int index = -1;
            // Looks the finger up by id, as its place in the list may change. If it is not there,
            // only a touch that begins now is taken, never one already under way.
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].FingerId == m_TouchFinger) { index = i; break; }
            if (index < 0)
                for (int i = 0; i < touches.Count; i++)
                    if (touches[i].Phase == TouchPhase.Began) { index = i; break; }
            if (index >= 0)
            {
                var t = touches[index];
                var pos = new Vector2(t.Position.X, height - t.Position.Y);
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        m_TouchFinger = t.FingerId;
                        // A finger has no hover before it lands, so a move to its position is
                        // queued ahead of the press.
                        if (!m_PointerKnown || pos != m_Pointer)
                            m_Queue.Add(new QueuedEvent { Type = GuiEventType.MouseMove, Position = pos, Delta = m_PointerKnown ? pos - m_Pointer : Vector2.Zero, Source = t.FingerId });
                        m_Queue.Add(Down(pos, 0, t.FingerId));
                        break;
                    case TouchPhase.Moved:
                        m_Queue.Add(new QueuedEvent { Type = GuiEventType.MouseDrag, Position = pos, Delta = pos - m_Pointer, Source = t.FingerId });
                        break;
                    case TouchPhase.Ended:
                    case TouchPhase.Cancelled:
                        if (pos != m_Pointer) m_Queue.Add(new QueuedEvent { Type = GuiEventType.MouseDrag, Position = pos, Delta = pos - m_Pointer, Source = t.FingerId });
                        m_Queue.Add(new QueuedEvent { Type = GuiEventType.MouseUp, Position = pos, Source = t.FingerId });
                        m_TouchFinger = int.MinValue;
                        break;
                }
                // Stored only after the events are queued, since their deltas are measured from
                // the previous position.
                m_Pointer = pos;
                // A lifted finger hovers over nothing.
                m_PointerKnown = m_TouchFinger != int.MinValue;
            }
        }

        var scroll = Input.MouseScrollDelta;
        if (scroll != Vector2.Zero)
            m_Queue.Add(new QueuedEvent { Type = GuiEventType.ScrollWheel, Position = m_Pointer, Delta = new Vector2(-scroll.X, -scroll.Y) * ScrollPixelsPerNotch, Source = -1 });
        // Keys and typed characters are separate KeyDown events, one with Key set and the other
        // with Character, so a single key press can queue both.
        foreach (var key in s_EventKeys)
            if (Input.GetKeyDown(key)) m_Queue.Add(new QueuedEvent { Type = GuiEventType.KeyDown, Position = m_Pointer, Key = key, Source = -1 });
        foreach (char c in Input.InputString)
            if (!char.IsControl(c)) m_Queue.Add(new QueuedEvent { Type = GuiEventType.KeyDown, Position = m_Pointer, Character = c, Source = -1 });
    }

    QueuedEvent Down(Vector2 pos, int button, int source)
    {
        float now = (float)World.Current.Realtime;
        // Compares squared distance, so the limit is 5 units: a press 3 across and 3 down (18)
        // adds to the count, one 4 and 4 away (32) starts again at 1.
        if (now - m_LastClickTime < ClickInterval && Vector2.DistanceSquared(pos, m_LastClickPosition) < 25f) m_ClickCount++;
        else m_ClickCount = 1;
        m_LastClickTime = now;
        m_LastClickPosition = pos;
        return new QueuedEvent { Type = GuiEventType.MouseDown, Position = pos, Button = button, ClickCount = m_ClickCount, Source = source };
    }

    static int FirstHeld()
    {
        for (int b = 0; b < 3; b++) if (Input.GetMouseButton(b)) return b;
        return 0;
    }

    void Run(GuiEventType type, in QueuedEvent q)
    {
        m_Event.Set(type, q.Position, q.Delta, q.Button, q.ClickCount, q.Key, q.Character);
        bool mouse = GuiEvent.IsMouseType(type) || type is GuiEventType.Repaint or GuiEventType.Layout or GuiEventType.ScrollWheel;
        // Key events get no window here, so m_MouseBlocked stays false for them.
        m_WindowUnderMouse = mouse ? TopWindowAt(q.Position) : null;
        bool input = type is not (GuiEventType.Layout or GuiEventType.Repaint);
        int n = m_Sorted.Count;
        for (int k = 0; k < n; k++)
        {
            // With three handlers, input visits 2, 1, 0, and layout and repaint visit 0, 1, 2.
            var h = m_Sorted[input ? n - 1 - k : k];
            // Checked on each turn because a handler called earlier in this loop may have
            // destroyed or disabled this one.
            if (h.Behaviour.m_IsDestroyed || !h.Behaviour.IsActiveAndEnabled) continue;
            // A used event stays used for the handlers that follow; otherwise the type is restored
            // in case a handler changed it.
            if (m_Event.Type != GuiEventType.Used) m_Event.Type = type;
            CallHandler(h);
        }
    }

    void CallHandler(HandlerState h)
    {
        m_Handler = h;
        m_Window = null;
        ResetState();
        m_MouseBlocked = m_WindowUnderMouse != null;
        h.EventWindows.Clear();
        // Gives each handler a block of a million ids. Its own controls count from the base and
        // window w.Id starts (w.Id & 0x3F) + 1 steps of 10,000 higher: serial 3, window 2 gives
        // 3,030,000. The largest base, 1,999,640,000, still fits an int.
        m_IdBase = (h.Serial % 2000) * 1_000_000;
        m_IdCounter = 0;
        ResetClips();
        h.Layout.Begin(m_Event.RawType == GuiEventType.Layout, new Rect(0f, 0f, Screen.Width, Screen.Height));
        // An exception is logged and goes no further, so the layout is still ended and the other
        // handlers still run.
        try { h.Handler.OnGui(); }
        catch (Exception ex) { Log.Exception(ex, h.Behaviour); }
        h.Layout.End();
        h.Depth = Depth;
        // ResetClips leaves one base clip, so a count of 3 means two groups were left open.
        if (m_Clips.Count > 1) Log.Error($"GUI of '{h.Name}': {m_Clips.Count - 1} group(s) were begun and not ended.", h.Behaviour);
        RunWindows(h);
    }

    void RunWindows(HandlerState h)
    {
        var list = h.EventWindows;
        if (list.Count == 0) return;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Sort(s_FrontFirst);
        bool input = m_Event.RawType is not (GuiEventType.Layout or GuiEventType.Repaint);
        int n = list.Count;
        for (int k = 0; k < n; k++)
        {
            // The list is sorted front first: input starts at the front window, while drawing ends
            // with it so that it covers the others.
            var w = list[input ? k : n - 1 - k];
            RunWindow(h, w);
        }
        m_Window = null;
    }

    void RunWindow(HandlerState h, GuiWindow w)
    {
        m_Window = w;
        // Windows run after OnGui has returned, so the look stored on the window replaces whatever
        // the handler left set.
        m_Skin = w.Skin;
        Color = w.Color;
        BackgroundColor = w.BackgroundColor;
        ContentColor = w.ContentColor;
        Enabled = w.Enabled;
        Matrix = w.Matrix;
        m_MouseBlocked = m_WindowUnderMouse != null && m_WindowUnderMouse != w;
        m_IdBase = (h.Serial % 2000) * 1_000_000 + ((w.Id & 0x3F) + 1) * 10_000;
        m_IdCounter = 0;
        ResetClips();
        // Makes the window's corner the local origin and cuts its content to its rect.
        PushClip(w.Rect, Vector2.Zero);
        var style = w.Style;
        var local = new Rect(0f, 0f, w.Rect.Width, w.Rect.Height);
        if (m_Event.RawType == GuiEventType.Repaint)
        {
            style.Draw(local, w.Title, false, false, IsFront(w), false);
            AddRegion(local, evenDisabled: true);
        }
        var pad = style.Padding;
        bool layout = m_Event.RawType == GuiEventType.Layout;
        // With padding 8, 8, 22, 8, a window of 200 by 100 leaves an area of 184 by 70 at (8, 22).
        w.Layout.Begin(layout, new Rect(pad.Left, pad.Top, MathF.Max(0f, local.Width - pad.Horizontal), MathF.Max(0f, local.Height - pad.Vertical)));
        try { w.Function?.Invoke(w.Id); }
        catch (Exception ex) { Log.Exception(ex, h.Behaviour); }
        w.Layout.End();
        if (layout && w.UsesLayout)
        {
            // The width only grows, while the height follows the content both ways: content 300
            // wide with 16 of padding turns a width of 200 into 316.
            var fitted = new Vector2(MathF.Max(w.Rect.Width, w.Layout.ContentWidth + pad.Horizontal), w.Layout.ContentHeight + pad.Vertical);
            var probe = new GuiLayoutEntry();
            probe.MinWidth = probe.MaxWidth = fitted.X;
            probe.MinHeight = probe.MaxHeight = fitted.Y;
            probe.ApplyOptions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(w.Options));
            // Options may leave a minimum above the maximum, on which Math.Clamp throws; raising
            // the maximum to the minimum prevents that.
            fitted = new Vector2(Math.Clamp(fitted.X, probe.MinWidth, MathF.Max(probe.MinWidth, probe.MaxWidth)), Math.Clamp(fitted.Y, probe.MinHeight, MathF.Max(probe.MinHeight, probe.MaxHeight)));
            w.FittedSize = fitted;
            w.Rect = new Rect(w.Rect.Position, fitted);
        }
        // Tests RawType because a control inside may have used the press already, and the window
        // must still come to the front. An unused press is used here so that nothing behind reacts
        // to it.
        if (m_Event.RawType == GuiEventType.MouseDown && !m_MouseBlocked && HitTest(local))
        {
            BringToFront(w);
            if (m_Event.Type != GuiEventType.Used) m_Event.Use();
        }
        // Comes after the hit test, which needs the window's own clip.
        ResetClips();
    }
}

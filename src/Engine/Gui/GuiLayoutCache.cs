namespace Engine;

/// <summary>
/// The layout of one handler (or one window) for a frame. The layout event records the layout calls into groups and
/// entries and then works out every rect; later events walk the same calls in the same order and get those rects.
/// Entries are pooled, so recording a layout each frame allocates nothing once the pools have grown.
/// </summary>
internal sealed class GuiLayoutCache
{
    readonly List<GuiLayoutGroup> m_Roots = new();
    readonly List<GuiLayoutEntry> m_Entries = new();
    readonly List<GuiLayoutGroup> m_Groups = new();
    readonly Stack<GuiLayoutGroup> m_Stack = new();
    int m_RootCount, m_EntriesUsed, m_GroupsUsed, m_RootCursor;
    bool m_Recording;
    bool m_Broken;

    public string Owner = "";

    public bool Recording => m_Recording;

    /// <summary>The rect of the last laid-out control (or group) in the current event.</summary>
    public Rect LastRect { get; private set; }

    /// <summary>The main root's content size after the layout event (what a window fits itself to).</summary>
    public float ContentWidth => m_RootCount > 0 ? m_Roots[0].MinWidth : 0f;
    public float ContentHeight => m_RootCount > 0 ? m_Roots[0].MaxHeight : 0f;

    public void Begin(bool layout, Rect rootRect)
    {
        m_Recording = layout;
        m_Stack.Clear();
        m_Broken = false;
        LastRect = default;
        if (layout)
        {
            m_RootCount = m_EntriesUsed = m_GroupsUsed = 0;
            var root = NewGroup(GuiStyle.None, vertical: true);
            root.IsRoot = true;
            root.Rect = rootRect;
            AddRoot(root);
            m_Stack.Push(root);
            return;
        }
        m_RootCursor = 0;
        if (!NextRoot(out var first)) return;
        first.Cursor = 0;
        m_Stack.Push(first);
    }

    public void End()
    {
        if (!m_Recording) return;
        for (int i = 0; i < m_RootCount; i++)
        {
            var root = m_Roots[i];
            var r = root.Rect;
            root.CalcWidth();
            root.SetHorizontal(r.X, r.Width);
            root.CalcHeight();
            root.SetVertical(r.Y, r.Height);
            root.Rect = new Rect(r.X, r.Y, r.Width, r.Height);
        }
        m_Recording = false;
    }

    // ---- recording and walking ----

    /// <summary>The rect of the next control: recorded with these sizes in the layout event, read back in the others.</summary>
    public Rect Control(GuiStyle style, float minWidth, float maxWidth, float minHeight, float maxHeight, GuiContent? wrapContent, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (m_Recording)
        {
            var e = NewEntry(style);
            e.MinWidth = minWidth;
            e.MaxWidth = maxWidth;
            e.MinHeight = minHeight;
            e.MaxHeight = maxHeight;
            e.StretchWidth = style.StretchWidth ? 1f : 0f;
            e.StretchHeight = style.StretchHeight ? 1f : 0f;
            if (wrapContent != null)
            {
                e.Wraps = true;
                e.WrapContent.Text = wrapContent.Text;
                e.WrapContent.Image = wrapContent.Image;
            }
            e.ApplyOptions(options);
            Current()?.Entries.Add(e);
            return LastRect = default;
        }
        var entry = NextEntry(group: false);
        return LastRect = entry?.Rect ?? default;
    }

    /// <summary>Fixed space along the current group's axis, or space that stretches to fill what is left.</summary>
    public void Space(float pixels, bool flexible)
    {
        if (m_Recording)
        {
            var g = Current();
            var e = NewEntry(GuiStyle.None);
            bool vertical = g?.Vertical ?? true;
            if (vertical)
            {
                e.MinHeight = e.MaxHeight = pixels;
                e.StretchHeight = flexible ? 1f : 0f;
            }
            else
            {
                e.MinWidth = e.MaxWidth = pixels;
                e.StretchWidth = flexible ? 1f : 0f;
            }
            g?.Entries.Add(e);
            return;
        }
        NextEntry(group: false);
    }

    public void BeginGroup(GuiStyle style, bool vertical, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (m_Recording)
        {
            var g = NewGroup(style, vertical);
            foreach (var o in options) if (o != null) g.Options.Add(o);
            Current()?.Entries.Add(g);
            m_Stack.Push(g);
            return;
        }
        if (NextEntry(group: true) is GuiLayoutGroup group)
        {
            group.Cursor = 0;
            LastRect = group.Rect;
            m_Stack.Push(group);
        }
        else m_Stack.Push(Dummy());
    }

    public Rect EndGroup()
    {
        if (m_Stack.Count <= 1)
        {
            Log.Error($"GUI layout of '{Owner}': an End call has no matching Begin.");
            return default;
        }
        var g = m_Stack.Pop();
        return LastRect = g.Rect;
    }

    /// <summary>A fixed area with its own layout inside; returns the area's rect in the coordinates it was given in.</summary>
    public void BeginArea(Rect rect)
    {
        if (m_Recording)
        {
            var root = NewGroup(GuiStyle.None, vertical: true);
            root.IsRoot = true;
            root.Rect = new Rect(0f, 0f, rect.Width, rect.Height);
            AddRoot(root);
            m_Stack.Push(root);
            return;
        }
        if (!NextRoot(out var next))
        {
            m_Stack.Push(Dummy());
            return;
        }
        next.Cursor = 0;
        m_Stack.Push(next);
    }

    public void EndArea()
    {
        if (m_Stack.Count <= 1 || !m_Stack.Peek().IsRoot)
        {
            Log.Error($"GUI layout of '{Owner}': EndArea has no matching BeginArea.");
            return;
        }
        m_Stack.Pop();
    }

    /// <summary>A scroll view entry whose content is laid out on its own; returns it (its rect, and its content's size after layout).</summary>
    public GuiLayoutGroup BeginScrollView(GuiStyle style, float scrollBarWidth, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (m_Recording)
        {
            var view = NewGroup(style, vertical: true);
            view.IsScrollView = true;
            view.ScrollBarWidth = scrollBarWidth;
            foreach (var o in options) if (o != null) view.Options.Add(o);
            var content = NewGroup(GuiStyle.None, vertical: true);
            view.Content = content;
            Current()?.Entries.Add(view);
            m_Stack.Push(content);
            return view;
        }
        if (NextEntry(group: true) is GuiLayoutGroup { IsScrollView: true, Content: { } c } found)
        {
            c.Cursor = 0;
            LastRect = found.Rect;
            m_Stack.Push(c);
            return found;
        }
        var dummy = Dummy();
        m_Stack.Push(dummy);
        return dummy;
    }

    public void EndScrollView()
    {
        EndGroup();
        // The last rect is the view's, not its content's.
        var parent = Current();
        if (parent == null) return;
        int i = m_Recording ? parent.Entries.Count - 1 : parent.Cursor - 1;
        if (i >= 0 && i < parent.Entries.Count && parent.Entries[i] is GuiLayoutGroup { IsScrollView: true } view) LastRect = view.Rect;
    }

    GuiLayoutGroup? Current() => m_Stack.Count > 0 ? m_Stack.Peek() : null;

    GuiLayoutEntry? NextEntry(bool group)
    {
        var g = Current();
        if (g == null || m_Broken) return null;
        if (g.Cursor >= g.Entries.Count)
        {
            Mismatch($"the layout event made {g.Entries.Count} entries in this group, and this event asks for more");
            return null;
        }
        var e = g.Entries[g.Cursor++];
        if (group != e is GuiLayoutGroup)
        {
            Mismatch(group ? "a group is asked for where the layout event made a control" : "a control is asked for where the layout event made a group");
            return null;
        }
        return e;
    }

    bool NextRoot(out GuiLayoutGroup root)
    {
        if (m_RootCursor >= m_RootCount)
        {
            if (!m_Broken && m_RootCount > 0) Mismatch("an area is asked for that the layout event did not make");
            root = null!;
            return false;
        }
        root = m_Roots[m_RootCursor++];
        return true;
    }

    void Mismatch(string what)
    {
        m_Broken = true;
        Log.Error($"GUI layout of '{Owner}' in a {GuiEvent.Current.RawType} event: {what}. Make the same layout calls in every event of a frame.");
    }

    readonly GuiLayoutGroup m_Dummy = new();

    GuiLayoutGroup Dummy()
    {
        m_Dummy.ResetGroup(GuiStyle.None, true);
        return m_Dummy;
    }

    // ---- pools ----

    void AddRoot(GuiLayoutGroup root)
    {
        if (m_RootCount == m_Roots.Count) m_Roots.Add(root);
        else m_Roots[m_RootCount] = root;
        m_RootCount++;
    }

    GuiLayoutEntry NewEntry(GuiStyle style)
    {
        if (m_EntriesUsed == m_Entries.Count) m_Entries.Add(new GuiLayoutEntry());
        var e = m_Entries[m_EntriesUsed++];
        e.Reset(style);
        return e;
    }

    GuiLayoutGroup NewGroup(GuiStyle style, bool vertical)
    {
        if (m_GroupsUsed == m_Groups.Count) m_Groups.Add(new GuiLayoutGroup());
        var g = m_Groups[m_GroupsUsed++];
        g.ResetGroup(style, vertical);
        return g;
    }
}

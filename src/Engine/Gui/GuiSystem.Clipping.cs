using System.Numerics;

namespace Engine;

/// <summary>Control ids, the clip stack, local coordinates and hit tests.</summary>
internal sealed partial class GuiSystem
{
    // ---- ids, clipping, hit tests ----

    public int NextControlId() => m_IdBase + ++m_IdCounter;

    void ResetClips()
    {
        m_Clips.Clear();
        m_Clips.Add(new GuiClip(new Rect(-1e6f, -1e6f, 2e6f, 2e6f), Vector2.Zero));
    }

    public GuiClip Clip => m_Clips[^1];

    public int ClipDepth => m_Clips.Count;

    /// <summary>Clips to a local rect; local coordinates then start at its corner moved by <paramref name="scroll"/>.</summary>
    public void PushClip(Rect local, Vector2 scroll)
    {
        var top = m_Clips[^1];
        var abs = new Rect(local.Position + top.Offset, local.Size);
        m_Clips.Add(new GuiClip(GuiClip.Intersect(top.Visible, abs), abs.Position + scroll));
    }

    public bool PopClip()
    {
        if (m_Clips.Count <= 1) return false;
        m_Clips.RemoveAt(m_Clips.Count - 1);
        return true;
    }

    /// <summary>The pointer in the current local coordinates.</summary>
    public Vector2 LocalMouse => Vector2.Transform(m_Event.ScreenPosition, m_Inverse) - m_Clips[^1].Offset;

    public Vector2 LocalDelta => Vector2.TransformNormal(m_Event.ScreenDelta, m_Inverse);

    /// <summary>Whether the pointer is over this local rect, inside the clip, and not over a window in front.</summary>
    public bool HitTest(Rect local)
    {
        if (m_MouseBlocked) return false;
        var clip = m_Clips[^1];
        var mouse = Vector2.Transform(m_Event.ScreenPosition, m_Inverse);
        return clip.Visible.Contains(mouse) && new Rect(local.Position + clip.Offset, local.Size).Contains(mouse);
    }

    public Vector2 GuiToScreen(Vector2 local) => Vector2.Transform(local + m_Clips[^1].Offset, m_Matrix);

    public Vector2 ScreenToGui(Vector2 screenGui) => Vector2.Transform(screenGui, m_Inverse) - m_Clips[^1].Offset;
}

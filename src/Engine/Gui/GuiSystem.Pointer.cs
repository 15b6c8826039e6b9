using System.Numerics;

namespace Engine;

/// <summary>Which presses belong to the GUI and which to the game.</summary>
internal sealed partial class GuiSystem
{
    // ---- the game's share of the pointer ----

    /// <summary>Whether a screen point (pixels, origin bottom left) lies on a part of the GUI that takes presses, as last drawn.</summary>
    public bool IsOverGui(Vector2 screenPosition)
    {
        foreach (var r in m_Regions)
            if (r.Contains(screenPosition)) return true;
        return false;
    }

    public bool MouseTaken
    {
        get
        {
            UpdateTaken();
            return m_MouseTaken;
        }
    }

    public bool IsTouchTaken(int fingerId)
    {
        UpdateTaken();
        return m_TakenTouches.Contains(fingerId);
    }

    public bool AnyTaken
    {
        get
        {
            UpdateTaken();
            return m_MouseTaken || m_TakenTouches.Count > 0;
        }
    }

    /// <summary>
    /// Once per frame, after the input snapshot: a press that lands on the GUI (as drawn last frame) or while a GUI
    /// control holds the pointer is the GUI's from that frame until the frame it is released in, included.
    /// </summary>
    void UpdateTaken()
    {
        if (!World.HasCurrent) return;
        int frame = World.Current.FrameCount;
        if (m_TakenFrame == frame) return;
        m_TakenFrame = frame;

        if (m_MouseReleasePending)
        {
            m_MouseTaken = false;
            m_MouseReleasePending = false;
        }
        bool down = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2);
        if (down)
        {
            var mp = Input.MousePosition;
            if (HotControl != 0 || IsOverGui(new Vector2(mp.X, mp.Y))) m_MouseTaken = true;
        }
        if (m_MouseTaken && !(Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2))) m_MouseReleasePending = true;

        foreach (int id in m_TouchesDone) m_TakenTouches.Remove(id);
        m_TouchesDone.Clear();
        var touches = Input.Touches;
        if (m_TakenTouches.Count > 0)
        {
            // Fingers that vanished without an end are let go.
            foreach (int id in m_TakenTouches)
            {
                bool present = false;
                for (int i = 0; i < touches.Count; i++) present |= touches[i].FingerId == id;
                if (!present) m_TouchesDone.Add(id);
            }
            foreach (int id in m_TouchesDone) m_TakenTouches.Remove(id);
            m_TouchesDone.Clear();
        }
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began && IsOverGui(t.Position)) m_TakenTouches.Add(t.FingerId);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled && m_TakenTouches.Contains(t.FingerId)) m_TouchesDone.Add(t.FingerId);
        }
    }

    /// <summary>The GUI used a press the areas of last frame did not predict: it is the GUI's for the rest of its life.</summary>
    void MarkTaken(int source)
    {
        if (source == -1)
        {
            m_MouseTaken = true;
            m_MouseReleasePending = !(Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2));
        }
        else m_TakenTouches.Add(source);
    }
}

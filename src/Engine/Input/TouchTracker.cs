using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the finger positions a device reports each frame into touch points with phases: a new finger is
/// Began, one that moved is Moved, one that did not is Stationary, and a finger no longer reported is
/// Ended for one frame, then gone. Touches keep the order in which their fingers were first reported.
/// </summary>
public sealed class TouchTracker
{
    struct Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Reported;
        public TouchPhase Phase;
        public float SinceChange;
        public bool Seen;
    }

    readonly List<Finger> m_Fingers = new();
    readonly List<TouchPoint> m_Touches = new();
    bool m_InFrame;
    bool m_CancelPending;

    /// <summary>The touch points made by the last <see cref="EndFrame"/>.</summary>
    public IReadOnlyList<TouchPoint> Touches => m_Touches;

    /// <summary>Fingers down now (not counting ones that ended or were cancelled this frame).</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var f in m_Fingers) if (f.Phase is not (TouchPhase.Ended or TouchPhase.Cancelled)) n++;
            return n;
        }
    }

    public void BeginFrame()
    {
        m_InFrame = true;
        for (int i = m_Fingers.Count - 1; i >= 0; i--)
        {
            var f = m_Fingers[i];
            if (f.Phase is TouchPhase.Ended or TouchPhase.Cancelled) { m_Fingers.RemoveAt(i); continue; }
            f.Seen = false;
            m_Fingers[i] = f;
        }
    }

    /// <summary>A finger the device reports as down this frame. A second report of one id in a frame is ignored.</summary>
    public void Report(int fingerId, Vector2 position)
    {
        if (!m_InFrame) throw new InvalidOperationException("Report is called between BeginFrame and EndFrame.");
        for (int i = 0; i < m_Fingers.Count; i++)
        {
            var f = m_Fingers[i];
            if (f.Id != fingerId) continue;
            if (f.Seen) return;
            f.Seen = true;
            f.Reported = position;
            m_Fingers[i] = f;
            return;
        }
        m_Fingers.Add(new Finger { Id = fingerId, Position = position, Reported = position, Phase = TouchPhase.Began, Seen = true, SinceChange = -1f });
    }

    /// <summary>Every finger down now is cancelled in the next <see cref="EndFrame"/> (focus lost, window hidden).</summary>
    public void CancelAll() => m_CancelPending = true;

    /// <summary>Works out the phases of this frame; <paramref name="deltaTime"/> is the frame's unscaled seconds.</summary>
    public void EndFrame(float deltaTime)
    {
        m_InFrame = false;
        bool cancel = m_CancelPending;
        m_CancelPending = false;
        m_Touches.Clear();
        for (int i = 0; i < m_Fingers.Count; i++)
        {
            var f = m_Fingers[i];
            var delta = Vector2.Zero;
            if (cancel && f.SinceChange < 0f)
            {
                // a finger that lands in the frame of a cancel never began: drop it
                m_Fingers.RemoveAt(i--);
                continue;
            }
            if (cancel)
            {
                f.Phase = TouchPhase.Cancelled;
                f.SinceChange = 0f;
            }
            else if (f.SinceChange < 0f)
            {
                // new this frame
                f.Phase = TouchPhase.Began;
                f.SinceChange = 0f;
            }
            else if (!f.Seen)
            {
                f.Phase = TouchPhase.Ended;
                f.SinceChange += deltaTime;
            }
            else if (f.Reported != f.Position)
            {
                delta = f.Reported - f.Position;
                f.Position = f.Reported;
                f.Phase = TouchPhase.Moved;
                f.SinceChange = deltaTime;
            }
            else
            {
                f.Phase = TouchPhase.Stationary;
                f.SinceChange += deltaTime;
            }
            m_Fingers[i] = f;
            m_Touches.Add(new TouchPoint(f.Id, f.Position, delta, f.Phase, 1, f.SinceChange));
        }
    }

    public void Clear()
    {
        m_Fingers.Clear();
        m_Touches.Clear();
        m_InFrame = false;
        m_CancelPending = false;
    }
}

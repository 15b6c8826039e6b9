using System.Numerics;

namespace Engine;

/// <summary>
/// Extra fingers for a desktop without a touch screen: while a number key 2–5 is held, that many fingers
/// touch the screen, spread evenly on a circle around the pointer, and move with it. Releasing the key lifts
/// them; changing the count keeps the fingers that stay (they move to the new spread), adds or lifts the rest.
/// </summary>
public sealed class SimulatedFingers
{
    public const int MaxFingers = 5;

    readonly TouchTracker m_Tracker = new();
    float m_Radius = 40f;

    /// <param name="firstFingerId">Finger ids are this and the next four; keep them apart from real touch ids.</param>
    public SimulatedFingers(int firstFingerId = 0)
    {
        FirstFingerId = firstFingerId;
    }

    public int FirstFingerId { get; }

    /// <summary>Distance of each finger from the pointer, in pixels.</summary>
    public float Radius
    {
        get => m_Radius;
        set => m_Radius = float.IsFinite(value) ? MathF.Max(0f, value) : m_Radius;
    }

    /// <summary>Fingers down now.</summary>
    public int Count { get; private set; }

    /// <summary>The touch points of the last update.</summary>
    public IReadOnlyList<TouchPoint> Touches => m_Tracker.Touches;

    /// <summary>How many fingers the held keys ask for: the largest of 2–5 held (top row or keypad), else 0.</summary>
    public static int CountFromKeys(IReadOnlySet<KeyCode> held)
    {
        for (int n = MaxFingers; n >= 2; n--)
            if (held.Contains(KeyCode.Alpha0 + n) || held.Contains(KeyCode.Keypad0 + n)) return n;
        return 0;
    }

    /// <summary>Where finger <paramref name="index"/> of <paramref name="count"/> sits relative to the pointer.</summary>
    public static Vector2 Offset(int index, int count, float radius)
    {
        if (count <= 1) return Vector2.Zero;
        // the first finger sits left of the pointer, the others follow counter-clockwise
        float angle = MathF.PI + 2f * MathF.PI * index / count;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    /// <summary>One frame: <paramref name="count"/> fingers (clamped to 0–5) around <paramref name="pointer"/>.</summary>
    public void Update(Vector2 pointer, int count, float deltaTime)
    {
        count = Math.Clamp(count, 0, MaxFingers);
        Count = count;
        m_Tracker.BeginFrame();
        for (int i = 0; i < count; i++) m_Tracker.Report(FirstFingerId + i, pointer + Offset(i, count, m_Radius));
        m_Tracker.EndFrame(deltaTime);
    }

    /// <summary>
    /// The window's one call per frame, after it has filled the state's mouse position and held keys:
    /// updates the fingers from them and appends their touch points to the state's touches.
    /// </summary>
    public void Apply(InputState state, float deltaTime)
    {
        Update(state.MousePosition, CountFromKeys(state.KeysHeld), deltaTime);
        state.Touches.AddRange(m_Tracker.Touches);
    }

    /// <summary>The fingers down now are cancelled in the next update (the window lost focus).</summary>
    public void CancelAll() => m_Tracker.CancelAll();
}

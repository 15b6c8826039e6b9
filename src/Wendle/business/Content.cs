/*
 * Moves a tile's button between an on and an off position. TurnOn and TurnOff stop whatever slide
 * is running and start a new routine on CoroutineRunner. The routine calls Layout for fresh end
 * positions, moves the button frame by frame and records its progress in State. Relayout reads the
 * same State to decide where the button goes after a window change. One slide runs at a time,
 * because StopRoutines ends the old one before either field is set again.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleLayout;

namespace WendleBiz;

/// <summary>
/// The sliding part of a tile: it lays its button out, then slides it in from off screen (ease-out) or out to off
/// screen (ease-in). The slides run on the business routine runner, so they go on while this object is inactive.
/// </summary>
public class Content : Behaviour
{
    [Serialized] ContentAnimationDirection m_AnimationDirection;
    /// <summary>
    /// Length of a slide, in the unit of Clock.DeltaTime; at zero or less the button jumps to its
    /// end position.
    /// </summary>
    [Serialized] float m_AnimationDuration;

    Button? m_Button;
    Routine? m_TurnOn;
    Routine? m_TurnOff;
    readonly List<LayoutComponent> m_Layout = new();

    public ContentAnimationDirection AnimationDirection
    {
        get => m_AnimationDirection;
        set => m_AnimationDirection = value;
    }

    public float AnimationDuration
    {
        get => m_AnimationDuration;
        set => m_AnimationDuration = value;
    }

    public Button? Button => m_Button.Exists() ? m_Button : m_Button = GetComponentInChildren<Button>(true);

    public Vector3 OnPosition { get; private set; }
    public Vector3 OffPosition { get; private set; }

    public ContentState State { get; private set; } = ContentState.Unknown;

    public void TurnOn(bool animated)
    {
        // TurnOn(false) still passes during a slide in, so a caller can cut that slide short and
        // have the button in place.
        if (State == ContentState.On || (State == ContentState.TurnOn && animated)) return;
        StopRoutines();
        m_TurnOn = Run(TurnOnAsync(animated));
    }

    public void TurnOff(bool animated)
    {
        // Read before the routine changes State. A content that is Off or already sliding out gets
        // no new slide: its button jumps to OffPosition.
        bool wasShowing = State is ContentState.Unknown or ContentState.TurnOn or ContentState.On;
        StopRoutines();
        m_TurnOff = Run(TurnOffAsync(animated && wasShowing));
    }

    public void Clear()
    {
        StopRoutines();
        TurnOff(false);
        // Written after TurnOff, whose routine sets State itself; without animation that routine
        // meets no yield and ends in its first step.
        State = ContentState.Unknown;
    }

    /// <summary>Stops both slides where they are, without changing the state.</summary>
    public void StopRoutines()
    {
        var runner = CoroutineRunner.Instance;
        if (runner.Exists())
        {
            if (m_TurnOn != null) runner.StopRoutine(m_TurnOn);
            if (m_TurnOff != null) runner.StopRoutine(m_TurnOff);
        }
        m_TurnOn = null;
        m_TurnOff = null;
    }

    static Routine? Run(IEnumerator routine)
    {
        var runner = CoroutineRunner.Instance;
        // Without a runner the routine's body never executes, so State and the button stay as they
        // are.
        return runner.Exists() ? runner.StartRoutine(routine) : null;
    }

    /// <summary>Lays the button out and works out where it stands on and off screen.</summary>
    public void Layout()
    {
        m_Layout.Clear();
        SceneObject.GetComponentsInChildren(true, m_Layout);
        foreach (var layout in m_Layout) layout.Apply();
        var button = Button;
        if (button == null) return;
        OnPosition = button.Transform.LocalPosition;
        var size = button.Align?.Bounds.Size ?? Vector3.Zero;
        // The direction names the way the button travels when it comes in, so the off position
        // lies one box size the other way. With the button on at X 10 and a width of 200, Right
        // gives an off X of -190.
        OffPosition = OnPosition + m_AnimationDirection switch
        {
            ContentAnimationDirection.Right => new Vector3(-size.X, 0f, 0f),
            ContentAnimationDirection.Down => new Vector3(0f, size.Y, 0f),
            ContentAnimationDirection.Left => new Vector3(size.X, 0f, 0f),
            ContentAnimationDirection.Up => new Vector3(0f, -size.Y, 0f),
            _ => Vector3.Zero,
        };
    }

    /// <summary>Lays out again after the window changed; a button that is showing or hidden stays so, a sliding one slides on.</summary>
    public void Relayout()
    {
        if (State is ContentState.TurnOn or ContentState.TurnOff) return;
        var button = Button;
        var at = button?.Transform.LocalPosition ?? Vector3.Zero;
        bool showing = State == ContentState.On;
        // Compared before Layout, which moves the button and replaces OffPosition.
        bool hidden = !showing && button != null && at == OffPosition;
        Layout();
        if (button == null) return;
        // A showing button needs nothing more, since Layout has already put it on OnPosition.
        if (hidden) button.Transform.LocalPosition = OffPosition;
        else if (!showing) button.Transform.LocalPosition = at;
    }

    protected virtual IEnumerator TurnOnAsync(bool animated)
    {
        State = ContentState.TurnOn;
        Layout();
        Vector3 from = OffPosition, to = OnPosition;
        SceneObject.SetActive(true);
        var button = Button;
        if (animated && m_AnimationDuration > 0f && button != null)
        {
            float elapsed = 0f;
            // Layout has just left the button on OnPosition, but the first pass moves it before
            // the first yield. With a duration of 0.5 and steps of 0.2, t is 0.4, 0.8 and then 1,
            // clamped from 1.2.
            while (elapsed < m_AnimationDuration)
            {
                elapsed += Clock.DeltaTime;
                float t = Math.Clamp(elapsed / m_AnimationDuration, 0f, 1f);
                button.Transform.LocalPosition = WendleEasing.Cubic.EaseOut(from, to, t);
                yield return null;
            }
        }
        if (button != null)
        {
            // Button joins the touch dispatcher in OnEnable, so after a turn-off it takes no taps
            // until it has arrived.
            button.Enabled = true;
            button.Transform.LocalPosition = OnPosition;
        }
        State = ContentState.On;
        m_TurnOn = null;
    }

    protected virtual IEnumerator TurnOffAsync(bool animated)
    {
        State = ContentState.TurnOff;
        var button = Button;
        // Disabled before the slide, so that a button on its way out takes no taps.
        if (button != null) button.Enabled = false;
        Layout();
        // The slide starts from the full on position, even when it interrupts a slide in.
        Vector3 from = OnPosition, to = OffPosition;
        if (animated && m_AnimationDuration > 0f && button != null)
        {
            float elapsed = 0f;
            while (elapsed < m_AnimationDuration)
            {
                elapsed += Clock.DeltaTime;
                float t = Math.Clamp(elapsed / m_AnimationDuration, 0f, 1f);
                button.Transform.LocalPosition = WendleEasing.Cubic.EaseIn(from, to, t);
                yield return null;
            }
        }
        if (button != null) button.Transform.LocalPosition = OffPosition;
        State = ContentState.Off;
        SceneObject.SetActive(false);
        m_TurnOff = null;
    }
}

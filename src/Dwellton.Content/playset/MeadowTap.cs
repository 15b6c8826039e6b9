using System.Numerics;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Playset;

/// <summary>
/// A tap on a meadow thing: the rain cloud starts and stops the rain, the campfire lights or goes out, the pinwheel
/// spins; the pinwheel also spins for a swipe that starts on it.
/// </summary>
public sealed class MeadowTap : Behaviour, ITouchAreaObserver
{
    public enum TapKind { Rain = 0, Fire = 1, Pinwheel = 2 }

    [Serialized] TapKind m_Kind;
    [Serialized] MeadowStepper? m_Stepper;

    public TapKind Kind { get => m_Kind; set => m_Kind = value; }
    public MeadowStepper? Stepper { get => m_Stepper; set => m_Stepper = value; }

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        if (!m_Stepper.Exists()) return;
        if (touch.IsTap)
        {
            m_Stepper!.Tapped(m_Kind);
            return;
        }
        if (m_Kind != TapKind.Pinwheel || touchArea.Camera is not { } camera) return;
        float depth = Transform.Position.Z - camera.Transform.Position.Z;
        var from = camera.ScreenToWorldPoint(new Vector3(touch.InitialPosition, depth));
        var to = camera.ScreenToWorldPoint(new Vector3(touch.Position, depth));
        var hub = Transform.Position;
        m_Stepper!.Swiped(new Vector2(hub.X, hub.Y), new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
    }

    public void OnTouchDown(TouchArea touchArea, Touch touch) { }
    public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }
    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }
    public void OnTouchExit(TouchArea touchArea, Touch touch) { }
}

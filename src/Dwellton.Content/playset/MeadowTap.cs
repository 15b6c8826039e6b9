using Engine;
using WendleTouch;

namespace Dwellton.Content.Playset;

/// <summary>A tap on a meadow thing: the rain cloud starts and stops the rain, the campfire lights or goes out, the pinwheel spins.</summary>
public sealed class MeadowTap : Behaviour, ITouchAreaObserver
{
    public enum TapKind { Rain = 0, Fire = 1, Pinwheel = 2 }

    [Serialized] TapKind m_Kind;
    [Serialized] MeadowStepper? m_Stepper;

    public TapKind Kind { get => m_Kind; set => m_Kind = value; }
    public MeadowStepper? Stepper { get => m_Stepper; set => m_Stepper = value; }

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        if (!touch.IsTap || !m_Stepper.Exists()) return;
        m_Stepper!.Tapped(m_Kind);
    }

    public void OnTouchDown(TouchArea touchArea, Touch touch) { }
    public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }
    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }
    public void OnTouchExit(TouchArea touchArea, Touch touch) { }
}

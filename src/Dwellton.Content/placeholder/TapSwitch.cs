/*
 * Switches a multiplexer between two animators: OnStart plays First, and each lifted touch plays
 * the other one. The current animator is read from the multiplexer, so this class keeps no copy
 * that could go stale.
 */
using Engine;
using WendleMesh;
using WendleTouch;

namespace Dwellton.Content.Placeholder;

/// <summary>A tap on the object's touch area plays the multiplexer's other animator from its first frame.</summary>
internal sealed class TapSwitch : Behaviour, ITouchAreaObserver
{
    public MeshAnimatorMultiplexer? Multiplexer;
    public MeshAnimator? First;
    public MeshAnimator? Second;

    protected override void OnStart() => Multiplexer?.Play(First, 0);

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        if (Multiplexer == null) return;
        // Whenever the current animator is not First, even if it is neither of the two, the tap
        // leads to First.
        Multiplexer.Play(Multiplexer.Animator == First ? Second : First, 0);
    }

    public void OnTouchDown(TouchArea touchArea, Touch touch) { }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }

    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }
}

/*
 * Turns a finger landing on the prop into one call on the target component, then plays the clip at
 * the set pitch. OnTouchDown does the work; the other touch callbacks are empty, so holding,
 * sliding or lifting the finger adds nothing.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendlePlayset.Core;
using WendleTouch;

namespace Dwellton.Content.Playset;

/// <summary>A tap on the prop gives its spring or body a push (or a twist) and plays a boing at the prop's pitch.</summary>
public sealed class YardKick : Behaviour, ITouchAreaObserver
{
    [Serialized] Component? m_Target;
    [Serialized] Vector2 m_Push;
    [Serialized] float m_Twist;
    [Serialized] AudioClip? m_Boing;
    [Serialized] float m_Pitch = 1f;

    public Component? Target { get => m_Target; set => m_Target = value; }
    public Vector2 Push { get => m_Push; set => m_Push = value; }
    public float Twist { get => m_Twist; set => m_Twist = value; }
    public AudioClip? Boing { get => m_Boing; set => m_Boing = value; }
    public float Pitch { get => m_Pitch; set => m_Pitch = value; }

    public void OnTouchDown(TouchArea touchArea, Touch touch)
    {
        // A non-zero twist wins over the push, but falls back to it when the target is not
        // ITorqueable. A null target matches neither test, and the clip still plays.
        if (m_Twist != 0f && m_Target is ITorqueable twisted) twisted.ApplyTorque(m_Twist);
        else if (m_Target is IForceable pushed) pushed.ApplyForce(m_Push);
        var player = AudioManager.Instance?.Play(m_Boing);
        if (player != null) player.Source.Pitch = m_Pitch;
    }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }
    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }
    public void OnTouchExit(TouchArea touchArea, Touch touch) { }
    public void OnTouchUp(TouchArea touchArea, Touch touch) { }
}

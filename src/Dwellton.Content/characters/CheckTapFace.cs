/*
 * Steps a puppet through the expressions of FaceBuilder.Keys, one per tap. It follows a single
 * touch from down to up or cancel, and only a release that counts as a tap reaches ShowNext.
 */
using Dwellton.Puppet;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Characters;

/// <summary>Check-scene stand-in for the behaviours: a tap shows the friend's next expression with a little nudge.</summary>
public class CheckTapFace : Behaviour, ITouchAreaObserver
{
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] int m_Index;
    Touch? m_Touch;

    public PuppetMaster? Puppet { get => m_Puppet; set => m_Puppet = value; }

    /// <summary>The expression shown last, as an index of the face sheet's keys.</summary>
    public int Index { get => m_Index; set => m_Index = value; }

    /// <summary>
    /// The first finger wins: later touches are ignored until this one is released or cancelled.
    /// </summary>
    public void OnTouchDown(TouchArea touchArea, Touch touch) => m_Touch ??= touch;

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        if (!ReferenceEquals(touch, m_Touch)) return;
        m_Touch = null;
        if (touch.IsTap) ShowNext();
    }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch)
    {
        if (ReferenceEquals(touch, m_Touch)) m_Touch = null;
    }

    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }

    public void ShowNext()
    {
        if (!m_Puppet.Exists()) return;
        var face = m_Puppet.GetComponentInChildren<Face>();
        var lookup = m_Puppet.FaceExpressionLookup;
        if (face == null || lookup == null) return;
        // The second remainder keeps a negative Index in range: with 21 keys, 20 wraps to 0 and -5
        // becomes 17. The early returns above leave the index unchanged.
        m_Index = ((m_Index + 1) % FaceBuilder.Keys.Length + FaceBuilder.Keys.Length) % FaceBuilder.Keys.Length;
        face.ApplyExpression(lookup.GetFaceExpression(FaceBuilder.Keys[m_Index]), false);
        var nudger = m_Puppet.Nudger;
        nudger?.ApplyNudge<Head>(RandomSource.Range(0, 2) == 0 ? 0.04f : -0.04f);
        nudger?.ApplyNudge<HipsVertical>(0.05f);
    }
}

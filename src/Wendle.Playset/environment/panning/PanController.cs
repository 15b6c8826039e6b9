using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Parallax;

namespace WendlePlayset.Panning;

/// <summary>
/// Runs the pan chain once per step (tracking, damping, drag, limiter) and writes the resulting move of the pan
/// body into the parallax tree, which re-projects everything below the pan node.
/// </summary>
public class PanController : Behaviour
{
    [Serialized] PanDamper? m_Damper;
    [Serialized] PanDragger? m_Dragger;
    [Serialized] PanLimiter? m_Limiter;
    [Serialized] PanTargetTracker? m_Tracker;
    [Serialized] ParallaxTransform? m_ParallaxTransform;
    bool m_WarnedMotionScale;

    public PanDamper? Damper => m_Damper.Exists() ? m_Damper : m_Damper = GetComponent<PanDamper>();

    public PanDragger? Dragger => m_Dragger.Exists() ? m_Dragger : m_Dragger = GetComponent<PanDragger>();

    public PanLimiter? Limiter => m_Limiter.Exists() ? m_Limiter : m_Limiter = GetComponent<PanLimiter>();

    public PanTargetTracker? Tracker => m_Tracker.Exists() ? m_Tracker : m_Tracker = GetComponent<PanTargetTracker>();

    /// <summary>The pan body: the dragger's.</summary>
    public Moveable? Moveable => Dragger?.Moveable;

    public ParallaxTransform? ParallaxTransform
    {
        get
        {
            if (!m_ParallaxTransform.Exists()) m_ParallaxTransform = Moveable?.GetComponent<ParallaxTransform>();
            return m_ParallaxTransform;
        }
    }

    /// <summary>One pan step; the playset run loop calls it late in every frame it is not paused.</summary>
    public void UpdatePan()
    {
        var body = Moveable;
        if (body == null) return;
        Tracker?.ApplyTrackingForce();
        Damper?.ApplyDamping(body);
        Dragger?.ApplyDragForce();
        Limiter?.ApplyLimiter();

        var motionScale = Dragger!.MotionScale;
        if (motionScale <= 0f)
        {
            // A scale of 0 would divide by zero: the pan stands still instead.
            if (!m_WarnedMotionScale) Log.Warning($"[{nameof(PanController)}] MotionScale {motionScale} stops the pan", this);
            m_WarnedMotionScale = true;
            return;
        }
        var node = ParallaxTransform;
        var projector = node?.Projector;
        var next = body.Position + body.Velocity / motionScale;
        if (node == null || projector == null)
        {
            body.Position = next;
            return;
        }
        node.ParallaxPosition = projector.InverseProjectPoint(next, node.ParallaxDepth);
        node.ApplyParallaxPosition();
    }
}

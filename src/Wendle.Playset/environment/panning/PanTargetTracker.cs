/*
 * Adds a sideways push to the pan body from the positions of a set of tracked bodies. Each
 * ApplyTrackingForce call sums one response per body, scales the sum by the strength, and limits
 * it by where the damped pan would come to rest. A response is the product of two eased factors:
 * how far the body is outside the safe area, and how far it has moved from its anchor. Targets
 * holds an offset per body and Anchors its anchor, so both must gain and lose the same keys.
 */
using System.Numerics;
using Engine;
using WendleEasing;
using WendlePlayset.Core;

namespace WendlePlayset.Panning;

/// <summary>
/// Pushes the pan toward tracked bodies as they near the screen edge. A body pushes only once it has moved outward
/// from the most central point it reached since it was added, and never past the pan's margins.
/// </summary>
public class PanTargetTracker : Behaviour
{
    [Serialized] PanBounds? m_Bounds;
    [Serialized] Camera? m_Camera;
    [Serialized] PanDamper? m_Damper;
    [Serialized] Moveable? m_Moveable;
    [Serialized] float m_Strength;
    [Serialized] float m_SafeArea;
    [Serialized] float m_ResponseFade;
    Dictionary<Moveable, Vector2>? m_Anchors;
    Dictionary<Moveable, Vector2>? m_Targets;
    bool m_WarnedDamping;

    public Dictionary<Moveable, Vector2> Anchors => m_Anchors ??= new Dictionary<Moveable, Vector2>();

    public Dictionary<Moveable, Vector2> Targets => m_Targets ??= new Dictionary<Moveable, Vector2>();

    public Vector2 AnchorOrigin
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public PanBounds? Bounds
    {
        get => m_Bounds.Exists() ? m_Bounds : m_Bounds = GetComponent<PanBounds>();
        set => m_Bounds = value;
    }

    public Camera? Camera
    {
        get => m_Camera.Exists() ? m_Camera : m_Camera = GetComponentInChildren<Camera>();
        set => m_Camera = value;
    }

    public PanDamper? Damper
    {
        get => m_Damper.Exists() ? m_Damper : m_Damper = GetComponent<PanDamper>();
        set => m_Damper = value;
    }

    public Moveable? Moveable
    {
        get => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponentInChildren<Moveable>();
        set => m_Moveable = value;
    }

    public void Configure(float strength, float safeArea, float responseFade)
    {
        m_Strength = strength;
        m_SafeArea = safeArea;
        m_ResponseFade = responseFade;
    }

    public void Add(Moveable? target, Vector2 offset)
    {
        // Adding a body twice keeps its first offset and anchor.
        if (!target.Exists() || Targets.ContainsKey(target!)) return;
        Targets[target!] = offset;
        // The offset must be stored first, because CalculateAnchor reads it through
        // TrackedPosition.
        Anchors[target!] = CalculateAnchor(target!);
    }

    public void Remove(Moveable? target)
    {
        if (target == null || !Targets.Remove(target)) return;
        Anchors.Remove(target);
    }

    public void RecalculateAnchors()
    {
        if (m_Targets == null) return;
        foreach (var target in m_Targets.Keys)
        {
            // Without this removal CalculateAnchor would keep the old, more central value. With no
            // entry it takes the present offset, even one further out. Only Anchors changes here,
            // so the loop over the keys of Targets stays valid.
            Anchors.Remove(target);
            Anchors[target] = CalculateAnchor(target);
        }
    }

    public void ApplyTrackingForce()
    {
        var body = Moveable;
        if (body == null || m_Targets == null || m_Targets.Count == 0) return;
        var sum = 0f;
        foreach (var target in m_Targets.Keys)
        {
            if (!target.Exists()) continue;
            sum += GetTrackingResponse(target);
        }
        var force = ClampTrackingForce(new Vector2(sum * m_Strength, 0f));
        body.Velocity += force;
    }

    public Vector2 TrackedPosition(Moveable target)
        => target.Position + (m_Targets != null && m_Targets.TryGetValue(target, out var offset) ? offset : Vector2.Zero);

    /// <summary>The most central horizontal offset of the body seen so far: anchors only move inward.</summary>
    public Vector2 CalculateAnchor(Moveable target)
    {
        var rel = new Vector2((TrackedPosition(target) - AnchorOrigin).X, 0f);
        // Infinity makes a first measurement win against the missing anchor.
        var current = Anchors.TryGetValue(target, out var stored) ? stored : new Vector2(float.PositiveInfinity, 0f);
        // Distances are compared without sign, so an anchor can switch sides: with 2 stored, an
        // offset of 3 keeps 2 and an offset of -1 replaces it.
        return MathF.Abs(rel.X) < MathF.Abs(current.X) ? rel : current;
    }

    public float CalculateAnchorResponse(Moveable target)
    {
        var anchor = CalculateAnchor(target);
        // Storing the result on each call is what makes the anchor follow a body inward. With an
        // anchor of 2, an offset of 5 and a fade of 6, the value before easing is 0.5.
        Anchors[target] = anchor;
        var d = MathF.Abs((TrackedPosition(target) - AnchorOrigin - anchor).X);
        return Ease(m_ResponseFade > 0f ? EngineMath.Clamp01(d / m_ResponseFade) : (d > 0f ? 1f : 0f));
    }

    public float CalculateTrackingResponse(Moveable target)
    {
        // Negated because the pan moves opposite to the body: one to the right of the origin asks
        // for a push to the left.
        var u = -(TrackedPosition(target) - AnchorOrigin).X;
        var camera = Camera;
        // Half the width of the view. Without a camera it is 0, so the safe area vanishes and any
        // sideways offset counts as fully at the edge.
        var half = camera == null ? 0f : camera.Aspect * camera.OrthographicSize;
        var safe = m_SafeArea * half;
        var over = MathF.Max(0f, MathF.Abs(u) - safe);
        var room = half - safe;
        // With half 10 and a safe area of 0.6, safe is 6 and room is 4; a body at 8 is 2 over,
        // giving 0.5. No room left turns the ramp into a plain on or off.
        var t = room > 0f ? EngineMath.Clamp01(over / room) : (over > 0f ? 1f : 0f);
        var sign = u < 0f ? -1f : 1f;
        return sign * Ease(t) * CalculateAnchorResponse(target);
    }

    /// <summary>The response, or 0 when the pan body already bleeds past a margin the way it would push.</summary>
    public float GetTrackingResponse(Moveable target)
    {
        var response = CalculateTrackingResponse(target);
        var body = Moveable;
        var bounds = Bounds;
        if (body == null || bounds == null) return response;
        // A positive dot product means the push points the same way as the bleed, further out.
        // Pushes back inside still pass.
        return Vector2.Dot(bounds.GetBleed(body.Position), new Vector2(response, 0f)) > 0f ? 0f : response;
    }

    /// <summary>Limits a push whose predicted travel would carry the pan body past the margin it heads for.</summary>
    public Vector2 ClampTrackingForce(Vector2 force)
    {
        if (force.IsZero()) return force;
        var body = Moveable;
        var bounds = Bounds;
        if (body == null || bounds == null) return force;
        var damping = Damper?.Damping ?? 0f;
        var velocity = body.Velocity;
        Vector2 wanted;
        if (damping <= 0f)
        {
            // Undamped travel never ends: any travel at all counts as reaching the margin.
            if (!m_WarnedDamping) Log.Warning($"[{nameof(PanTargetTracker)}] damping 0 stops the tracking push", this);
            m_WarnedDamping = true;
            // A push that exactly cancels the motion passes as it is. In other cases the
            // correction below aims for a standstill.
            if ((velocity + force).IsZero()) return force;
            wanted = Vector2.Zero;
        }
        else
        {
            // Losing the same fraction each step, a velocity travels velocity / damping in all.
            // With damping 0.1, a velocity of 0.2 plus a force of 0.3 predicts 5.
            var predicted = velocity / damping + force / damping;
            var edge = predicted.X < 0f ? bounds.MarginLeft : bounds.MarginRight;
            var toEdge = edge - body.Position;
            if (!(toEdge.LengthSquared() < predicted.LengthSquared())) return force;
            // The velocity that would fade out just at the margin. Continuing the example with the
            // margin 3 away, it is 0.3, so the force is cut from 0.3 to 0.1.
            wanted = toEdge * damping;
        }
        // The cap on the correction means braking can at most turn the push into an equal one the
        // other way.
        return force + PanBounds.ClampLength(wanted - velocity - force, 2f * force.Length());
    }

    static float Ease(float t) => Sine.EaseInOut(0f, 1f, t);
}

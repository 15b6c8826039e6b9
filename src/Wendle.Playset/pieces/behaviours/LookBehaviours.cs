/*
 * Gives a creature its gaze, from noticing a target to losing interest in it. LookTargetFocuser
 * scans the map and sends a focus message, which RigBehaviourSwitcher answers by storing the
 * target on the ILookBehaviour and switching to the look state. LookBehaviour then turns head and
 * eyes a little on each update, while LookTargetDefocuser watches the same target and sends a
 * defocus message once it has been out of view too long. Focuser and defocuser pace themselves on
 * the fixed clock and need Activate to set their phase before the first update.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Looking;
using WendlePlayset.Sockets;

namespace WendlePlayset.Rigs.Behaviours;

/// <summary>A behaviour that looks at a target.</summary>
public interface ILookBehaviour : IRigBehaviour
{
    /// <summary>
    /// RigBehaviourSwitcher sets this before it switches to the look state, and LookTargetDefocuser
    /// reads it to know what to watch.
    /// </summary>
    ILookTarget? Target { get; set; }
}

/// <summary>Scans the look-target map now and then for the nearest held thing in view and asks to look at it.</summary>
public class LookTargetFocuser : Behaviour, IRigBehaviour, ISerializeFace
{
    [Serialized] Face? m_Face;
    [Serialized] Component? m_ExcludeTarget;
    [Serialized] float m_Interval;
    [Serialized] float m_ViewExtent;
    LookTargetMap? m_Map;
    public float LastScanTime;
    readonly List<ILookTarget> m_Found = new();

    public Face? Face { get => m_Face; set => m_Face = value; }

    public ILookTarget? ExcludeTarget
    {
        // The existence check comes first, so an excluded target that has been destroyed reads as
        // null and excludes nothing.
        get => m_ExcludeTarget.Exists() ? m_ExcludeTarget as ILookTarget : null;
        set => m_ExcludeTarget = value as Component;
    }

    public float Interval { get => m_Interval; set => m_Interval = Math.Clamp(value, 0f, 1f); }
    public float ViewExtentX { get => m_ViewExtent; set => m_ViewExtent = Math.Clamp(value, 0f, 10f); }
    /// <summary>
    /// Y is zero, so the two corners handed to the map differ in x only: a face at x 2 with an
    /// extent of 3 asks for -1 to 5.
    /// </summary>
    public Vector2 ViewExtent => new(m_ViewExtent, 0f);
    /// <summary>
    /// Looked up among the parents at first use and again if the cached map has been destroyed.
    /// </summary>
    public LookTargetMap? Map => m_Map.Exists() ? m_Map : m_Map = GetComponentInParent<LookTargetMap>();
    public float TimeSinceScan => Clock.FixedTime - LastScanTime;

    public void UpdateLastScanTime() => LastScanTime = Clock.FixedTime;

    /// <summary>
    /// Puts the last scan back by a random share of the interval, so the first one comes sooner:
    /// with an interval of 0.5 and a random value of 0.4 it is due after 0.3 instead of 0.5.
    /// </summary>
    public void RandomizeScanPhase() => LastScanTime -= RandomSource.Value * m_Interval;

    /// <summary>Creatures activated together scan out of step.</summary>
    public void Activate()
    {
        // The time must be stamped first, because the random phase is subtracted from it.
        UpdateLastScanTime();
        RandomizeScanPhase();
    }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        if (!(m_Interval < TimeSinceScan)) return;
        // Stamped before the scan, so that a phase set by an activation during the scan's own
        // message is not overwritten afterwards.
        UpdateLastScanTime();
        Scan();
    }

    public void Scan()
    {
        var map = Map;
        if (map == null || !m_Face.Exists()) return;
        var p = m_Face!.Position;
        m_Found.Clear();
        map.GetTargets(p - ViewExtent, p + ViewExtent, m_Found);
        var target = GetClosestTarget(m_Found);
        // The list is reused between scans; emptying it here keeps it from holding on to targets
        // until the next one.
        m_Found.Clear();
        // Sent even when the target is the one already looked at; the switcher then sets it again
        // without restarting the look state.
        if (target != null) RigBehaviourMessage.Dispatch(this, new LookTargetFocusMessage(target));
    }

    /// <summary>Strictly nearer wins, so of equals the one with the smaller x; destroyed targets are dropped from the map.</summary>
    public ILookTarget? GetClosestTarget(List<ILookTarget> targets)
    {
        var exclude = ExcludeTarget;
        // This changes the caller's list, not a copy.
        if (exclude != null) targets.Remove(exclude);
        if (!m_Face.Exists()) return null;
        var p = m_Face!.Position;
        ILookTarget? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            // The target is only known by its interface, so it is cast to the engine type to learn
            // whether it has been destroyed, before its position is read.
            if (t is EngineObject o && !o.Exists())
            {
                Map?.RemovePoint(t);
                continue;
            }
            // Height counts here, although the range searched spans x only, so a target straight
            // ahead can beat one nearer in x but far above.
            float d = Vector2.Distance(t.Position, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }
}

/// <summary>Checks now and then whether the target is still held in view; gives up once it has been gone long enough.</summary>
public class LookTargetDefocuser : Behaviour, IRigBehaviour, ISerializeFace
{
    [Serialized] Face? m_Face;
    [Serialized] float m_AttentionSpan;
    [Serialized] float m_Interval;
    [Serialized] float m_ViewExtent;
    ILookBehaviour? m_LookBehaviour;
    /// <summary>
    /// Time the target has been missing, counted in whole check intervals and set back to zero
    /// whenever it is seen.
    /// </summary>
    public float AttentionTime;
    public float LastCheckTime;

    public Face? Face { get => m_Face; set => m_Face = value; }
    public float AttentionSpan { get => m_AttentionSpan; set => m_AttentionSpan = Math.Clamp(value, 0f, 10f); }
    public float Interval { get => m_Interval; set => m_Interval = Math.Clamp(value, 0f, 1f); }
    public float ViewExtent { get => m_ViewExtent; set => m_ViewExtent = Math.Clamp(value, 0f, 10f); }

    public ILookBehaviour? LookBehaviour
    {
        get
        {
            // Checked through Component because the interface alone cannot tell whether the cached
            // behaviour has been destroyed; if it has, it is looked up again on this object.
            if (m_LookBehaviour is Component c && c.Exists()) return m_LookBehaviour;
            return m_LookBehaviour = GetComponent<ILookBehaviour>();
        }
    }

    public ILookTarget? LookTarget => LookBehaviour?.Target;
    public float TimeSinceCheck => Clock.FixedTime - LastCheckTime;

    public void ResetAttentionTime() => AttentionTime = 0f;

    /// <summary>
    /// Adds the nominal interval, not the time measured. With a span of 1 and an interval of 0.5,
    /// three misses bring the total to 1.5, and the fourth check gives up.
    /// </summary>
    public void UpdateAttentionTime() => AttentionTime += m_Interval;

    public void UpdateLastCheckTime() => LastCheckTime = Clock.FixedTime;

    /// <summary>
    /// Brings the first check forward by a random share of the interval, so it must follow
    /// UpdateLastCheckTime.
    /// </summary>
    public void RandomizeCheckPhase() => LastCheckTime -= RandomSource.Value * m_Interval;

    public void Activate()
    {
        ResetAttentionTime();
        UpdateLastCheckTime();
        RandomizeCheckPhase();
    }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        if (!(m_Interval < TimeSinceCheck)) return;
        UpdateLastCheckTime();
        CheckAttention();
    }

    public void CheckAttention()
    {
        var target = LookTarget;
        // Having no target gives up at once, without waiting for the span. The span is tested
        // before the view, so once it is exceeded a target that has just come back is not noticed.
        if (target == null || m_AttentionSpan < AttentionTime)
        {
            RigBehaviourMessage.Dispatch(this, new LookTargetDefocusMessage());
            return;
        }
        if (IsTargetActive(target)) ResetAttentionTime();
        else UpdateAttentionTime();
    }

    /// <summary>
    /// The destroyed check stands before IsActive and the position, so neither is read from a
    /// destroyed object.
    /// </summary>
    public bool IsTargetActive(ILookTarget? target)
        => target != null && !(target is EngineObject o && !o.Exists()) && target.IsActive && IsTargetInView(target);

    /// <summary>
    /// Compares x only, like the focuser's range, and strictly: with an extent of 3, a target
    /// exactly 3 away is out of view. Without a face nothing is in view.
    /// </summary>
    public bool IsTargetInView(ILookTarget target)
        => m_Face.Exists() && MathF.Abs(target.Position.X - m_Face!.Position.X) < m_ViewExtent;
}

/// <summary>
/// Turns the head on its spring and the pupils toward the target, and makes a hungry face at food, a curious one
/// at anything else.
/// </summary>
public class LookBehaviour : Behaviour, ILookBehaviour
{
    [Serialized] FaceExpression? m_HungryExpression;
    [Serialized] FaceExpression? m_LookingExpression;
    [Serialized] RotationSpring? m_HeadSpring;
    [Serialized] Socket? m_HeadSocket;
    [Serialized] float m_HeadAngleLimit;
    /// <summary>
    /// Share of the remaining angle covered on each update: 0 holds the head still, 1 reaches the
    /// target angle at once.
    /// </summary>
    [Serialized] float m_HeadAngleResponse;
    [Serialized] Component? m_Target;
    [Serialized] float m_MaxLookDistance;
    FaceBehaviour? m_FaceBehaviour;

    public FaceExpression? HungryExpression { get => m_HungryExpression; set => m_HungryExpression = value; }
    public FaceExpression? LookingExpression { get => m_LookingExpression; set => m_LookingExpression = value; }
    public RotationSpring? HeadSpring { get => m_HeadSpring; set => m_HeadSpring = value; }
    public Socket? HeadSocket { get => m_HeadSocket; set => m_HeadSocket = value; }
    public float HeadAngleLimit { get => m_HeadAngleLimit; set => m_HeadAngleLimit = Math.Clamp(value, 0f, 90f); }
    public float HeadAngleResponse { get => m_HeadAngleResponse; set => m_HeadAngleResponse = Math.Clamp(value, 0f, 1f); }
    public float MaxLookDistance { get => m_MaxLookDistance; set => m_MaxLookDistance = Math.Clamp(value, 0f, 5f); }
    public FaceBehaviour? FaceBehaviour => m_FaceBehaviour.Exists() ? m_FaceBehaviour : m_FaceBehaviour = GetComponent<FaceBehaviour>();
    public Face? Face => FaceBehaviour?.Face;

    public virtual ILookTarget? Target
    {
        get => m_Target.Exists() ? m_Target as ILookTarget : null;
        set
        {
            m_Target = value as Component;
            // Reads the property back instead of using the value, so anything that is not an
            // existing component counts as no target.
            UpdateFaceExpression(Target);
        }
    }

    /// <summary>
    /// Sets the expression again on entry, because the target may have been stored well before and
    /// the face changed since.
    /// </summary>
    public virtual void Activate() => UpdateFaceExpression(Target);

    public virtual void Deactivate() => ResetHeadAngle();

    public virtual void UpdateBehaviour()
    {
        var target = Target;
        if (target == null) LookForward();
        else LookAt(target.Position);
    }

    public void UpdateFaceExpression(ILookTarget? target)
    {
        // No target counts as not edible and so gets the looking expression. An expression that is
        // not set leaves the face as it is.
        var e = LookTargetFocusMessage.IsTargetEdible(target) ? m_HungryExpression : m_LookingExpression;
        var fb = FaceBehaviour;
        if (e != null && fb != null) fb.Expression = e;
    }

    public void LookForward()
    {
        var face = Face;
        // Looking at the face's own position gives a zero vector, which eases the head back to
        // angle zero and hands the eyes a zero look vector.
        LookAt(face.Exists() ? face!.Position : Vector2.Zero);
    }

    public void LookAt(Vector2 point)
    {
        var v = CalculateLookVector(point);
        UpdateHeadAngle(v);
        UpdateEyes(v);
    }

    /// <summary>
    /// Gives the direction to the point with a length from 0 to 1, where 1 means the greatest look
    /// distance or beyond. With a distance of 4, an offset of (6, 8) is cut to (2.4, 3.2) and
    /// becomes (0.6, 0.8).
    /// </summary>
    public Vector2 CalculateLookVector(Vector2 point)
    {
        var face = Face;
        // A look distance of zero would otherwise be divided by below.
        if (m_MaxLookDistance == 0f || !face.Exists()) return Vector2.Zero;
        var v = point - face!.Position;
        float length = v.Length();
        if (length > m_MaxLookDistance) v *= m_MaxLookDistance / length;
        return v / m_MaxLookDistance;
    }

    /// <summary>Greatest toward the diagonals; each piece stacked on the head halves it.</summary>
    public float CalculateTargetHeadAngle(Vector2 v)
    {
        // Eases the length in and out along a cosine: 0 gives 0, 0.5 gives 0.5 and 1 gives 1, with
        // a gentle start and end.
        float e = (1f - MathF.Cos(MathF.PI * v.Length())) / 2f;
        float k = m_HeadSocket.Exists() ? MathF.Pow(0.5f, m_HeadSocket!.NestedChildCount) : 1f;
        // The doubled angle makes the sine zero along both axes, 1 at 45 degrees and -1 at 135.
        // With a limit of 20 and a full-length vector that is 20 and -20 degrees, or 10 and -10
        // with one piece on the head.
        return e * k * m_HeadAngleLimit * MathF.Sin(2f * MathF.Atan2(v.Y, v.X));
    }

    /// <summary>The head turns with its rest angle rather than being pulled there by the spring.</summary>
    public void UpdateHeadAngle(Vector2 v)
    {
        if (!m_HeadSpring.Exists()) return;
        // With a target angle of 20, a rest angle of 0 and a response of 0.1, the first step is 2
        // degrees and the next 1.8. The step is per update and is not scaled by time.
        float d = (CalculateTargetHeadAngle(v) - m_HeadSpring!.RestAngle) * m_HeadAngleResponse;
        m_HeadSpring.RestAngle += d;
        var arm = m_HeadSpring.Rotatable;
        // The arm gets the same step as the rest angle, so the spring's present deflection, and
        // any wobble in it, is kept.
        if (arm != null) arm.Degrees += d;
    }

    public void ResetHeadAngle()
    {
        // The arm itself is not turned here, so returning to the rest angle is left to the spring.
        if (m_HeadSpring.Exists()) m_HeadSpring!.RestAngle = 0f;
    }

    public void UpdateEyes(Vector2 v)
    {
        var face = Face;
        if (!face.Exists()) return;
        foreach (var eye in face!.Eyes)
            if (eye.Exists()) eye.ApplyLookVector(v);
    }
}

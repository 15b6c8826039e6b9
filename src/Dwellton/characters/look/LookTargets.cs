/*
 * Finds things for a character to look at and decides when to turn to them or let go. Enabled
 * LookTargets put themselves into a LookTargetMap, which answers queries for a horizontal band
 * around a face. LookTargetFocuser announces the nearest one at intervals, LookTargetDefocuser
 * announces when the current target has lost attention, and LookTargetCycler makes a random choice
 * after a random wait. They send their decisions as messages through RigBehaviourMessage, except
 * that the cycler sets the target directly when it has been given a look behaviour. Focuser and
 * defocuser start their timers at a random phase when activated.
 */
using System.Numerics;
using Engine;
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Dwellton.Utils.Proximity;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Look;

/// <summary>Something to look at, kept in the scene's look-target map while enabled.</summary>
public class LookTarget : Behaviour, ILookTarget
{
    [Serialized] LookTargetMap? m_Map;

    public LookTargetMap? Map
    {
        // Searches the parents, inactive ones included, and keeps the result; while no map is
        // found, each read searches again.
        get => m_Map.Exists() ? m_Map : m_Map = GetComponentInParent<LookTargetMap>(includeInactive: true);
        set => m_Map = value;
    }

    public bool IsPositionValid => this.Exists() && Transform != null;

    /// <summary>
    /// A target counts as active only while its map holds it, so one without a map, or already
    /// deregistered, is not worth looking at.
    /// </summary>
    public bool IsActive => IsPositionValid && Enabled && Map is { } map && map.Contains(this);

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    public void Register() => Map?.AddPoint(this);

    public void Deregister() => Map?.RemovePoint(this);

    protected override void OnStart() => Register();

    protected override void OnEnable() => Register();

    protected override void OnDisable() => Deregister();
}

/// <summary>The scene's look targets in x order, searched by horizontal band.</summary>
public class LookTargetMap : ProximityPointMap<ILookTarget>
{
    /// <summary>A search bound only: never active.</summary>
    public sealed class RangeMarker : ILookTarget
    {
        public bool IsActive => false;
        public bool IsPositionValid => true;
        public Vector2 Position { get; set; }
    }

    /// <summary>
    /// Kept between queries so that a search does not create new markers; each query overwrites
    /// their positions.
    /// </summary>
    RangeMarker? m_RangeMin, m_RangeMax;
    /// <summary>
    /// Scratch list, empty between queries.
    /// </summary>
    readonly List<ILookTarget> m_Resort = new();

    /// <summary>
    /// Makes a new list on each call; code that asks often should pass its own list to the other
    /// overload.
    /// </summary>
    public List<ILookTarget> GetTargets(Vector2 min, Vector2 max)
    {
        var results = new List<ILookTarget>();
        GetTargets(min, max, results);
        return results;
    }

    /// <summary>The band query into the caller's list. Targets move, so every query sorts them by where they are now.</summary>
    public void GetTargets(Vector2 min, Vector2 max, List<ILookTarget> results)
    {
        m_Resort.Clear();
        // Walks a copy, because UpdatePoint may reorder the map's own collection while the loop
        // runs.
        m_Resort.AddRange(Points.Contents);
        foreach (var point in m_Resort) UpdatePoint(point);
        // Emptied at once so that the scratch list does not keep removed targets alive.
        m_Resort.Clear();
        (m_RangeMin ??= new RangeMarker()).Position = min;
        (m_RangeMax ??= new RangeMarker()).Position = max;
        GetPoints(m_RangeMin, m_RangeMax, results);
    }
}

/// <summary>Reports the nearest target in view at a fixed interval.</summary>
public class LookTargetFocuser : Behaviour, IRigBehaviour
{
    [Serialized] Face? m_Face;
    [Serialized, Implements(typeof(Component), typeof(ILookTarget))] Component? m_ExcludeTarget;
    [Serialized] float m_Interval = 0.5f;
    [Serialized] float m_ViewExtent = 4f;
    [Serialized] LookTargetMap? m_Map;
    /// <summary>
    /// Reused for each scan and cleared afterwards, so it holds no targets between scans.
    /// </summary>
    readonly List<ILookTarget> m_Band = new();

    const float LongestCountedFrame = 1f / 30f;

    public Face? Face { get => m_Face.Exists() ? m_Face : m_Face = PuppetUtil.Find<Face>(this); set => m_Face = value; }
    public ILookTarget? ExcludeTarget { get => ImplementsAttribute.Resolve<ILookTarget>(m_ExcludeTarget); set => m_ExcludeTarget = value as Component; }
    public float Interval { get => m_Interval; set => m_Interval = Math.Clamp(value, 0f, 1f); }
    /// <summary>
    /// Only x has an extent, as the map is searched along x. With an extent of 4, a face at x = 2
    /// sees from -2 to 6, and height does not limit the view.
    /// </summary>
    public Vector2 ViewExtent => new(m_ViewExtent, 0f);
    public float ViewExtentX { get => m_ViewExtent; set => m_ViewExtent = Math.Clamp(value, 0f, 10f); }
    public LookTargetMap? Map { get => m_Map.Exists() ? m_Map : m_Map = GetComponentInParent<LookTargetMap>(includeInactive: true); set => m_Map = value; }
    public float LastScanTime { get; set; }
    public float TimeSinceScan => Clock.Time - LastScanTime;

    public void UpdateLastScanTime() => LastScanTime = Clock.Time;

    /// <summary>
    /// Puts the last scan back by a random part of the interval, so characters activated together
    /// do not scan in the same frame.
    /// </summary>
    public void RandomizeScanPhase() => LastScanTime = Clock.Time - RandomSource.Value * m_Interval;

    public void Activate() => RandomizeScanPhase();

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        // A long frame (a scene's first frames while it loads) counts as one ordinary frame, so the friends' scans stay
        // spread as their random phases put them instead of all falling due in that frame.
        float lost = Clock.DeltaTime - LongestCountedFrame;
        // Moving the last scan forward cancels the surplus: after a frame of 0.5 seconds it moves
        // by about 0.467, so the time since the scan grows by only 1/30.
        if (lost > 0f) LastScanTime += lost;
        if (TimeSinceScan <= m_Interval) return;
        UpdateLastScanTime();
        Scan();
    }

    /// <summary>
    /// Sends a focus message for the nearest target in the band. With nothing in view it sends
    /// nothing, so letting go of an old target is left to other code such as the defocuser.
    /// </summary>
    public void Scan()
    {
        var face = Face;
        var map = Map;
        if (face == null || map == null) return;
        var at = face.Position;
        map.GetTargets(at - ViewExtent, at + ViewExtent, m_Band);
        var exclude = ExcludeTarget;
        // Taken out before the choice, or an excluded target close to the face could win each
        // time.
        if (exclude != null) m_Band.Remove(exclude);
        var best = GetClosestTarget(m_Band);
        m_Band.Clear();
        if (best == null) return;
        RigBehaviourMessage.Dispatch(this, new LookTargetFocusMessage(best));
    }

    /// <summary>
    /// Compares squared distances, which gives the same order without a square root. Height counts
    /// here, unlike in the band query; the first of equally near targets wins, and an empty list
    /// gives null.
    /// </summary>
    public ILookTarget? GetClosestTarget(List<ILookTarget> targets)
    {
        var face = Face;
        if (face == null) return null;
        var at = face.Position;
        ILookTarget? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var t in targets)
        {
            float d = Vector2.DistanceSquared(t.Position, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }
}

/// <summary>Gives up on a target that has been inactive or out of view longer than the attention span.</summary>
public class LookTargetDefocuser : Behaviour, IRigBehaviour
{
    [Serialized] Face? m_Face;
    /// <summary>
    /// Seconds of lost attention to put up with, counted in whole check intervals.
    /// </summary>
    [Serialized] float m_AttentionSpan = 2f;
    [Serialized] float m_Interval = 0.5f;
    [Serialized] float m_ViewExtent = 4f;
    [Serialized, Implements(typeof(Component), typeof(ILookBehaviour))] Component? m_LookBehaviour;

    public Face? Face { get => m_Face.Exists() ? m_Face : m_Face = PuppetUtil.Find<Face>(this); set => m_Face = value; }
    public float AttentionSpan { get => m_AttentionSpan; set => m_AttentionSpan = Math.Clamp(value, 0f, 10f); }
    public float Interval { get => m_Interval; set => m_Interval = Math.Clamp(value, 0f, 1f); }
    public float ViewExtent { get => m_ViewExtent; set => m_ViewExtent = Math.Clamp(value, 0f, 10f); }

    /// <summary>
    /// Uses the assigned behaviour, or else searches this object and remembers what it finds for
    /// the next read.
    /// </summary>
    public ILookBehaviour? LookBehaviour
    {
        get
        {
            var b = ImplementsAttribute.Resolve<ILookBehaviour>(m_LookBehaviour);
            if (b != null) return b;
            b = GetComponent<ILookBehaviour>();
            m_LookBehaviour = b as Component;
            return b;
        }
        set => m_LookBehaviour = value as Component;
    }

    public ILookTarget? LookTarget => LookBehaviour?.Target;
    public float AttentionTime { get; set; }
    public float LastCheckTime { get; set; }
    public float TimeSinceCheck => Clock.Time - LastCheckTime;

    public void ResetAttentionTime() => AttentionTime = 0f;
    /// <summary>
    /// Adds the nominal interval rather than the measured time, so a late check counts no more than
    /// a punctual one.
    /// </summary>
    public void UpdateAttentionTime() => AttentionTime += m_Interval;
    public void UpdateLastCheckTime() => LastCheckTime = Clock.Time;
    public void RandomizeCheckPhase() => LastCheckTime = Clock.Time - RandomSource.Value * m_Interval;

    public void Activate()
    {
        ResetAttentionTime();
        RandomizeCheckPhase();
    }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        if (TimeSinceCheck <= m_Interval) return;
        UpdateLastCheckTime();
        CheckAttention();
    }

    public bool IsTargetActive(ILookTarget? target) => target != null && target.IsActive;

    /// <summary>
    /// Compares x only, in line with the band the targets are found in; a target exactly at the
    /// extent is out of view.
    /// </summary>
    public bool IsTargetInView(ILookTarget? target)
        => target != null && Face is { } face && MathF.Abs(target.Position.X - face.Position.X) < m_ViewExtent;

    /// <summary>
    /// One step of the count: a good check sets it back to zero, a bad one adds an interval. With a
    /// span of 2 and an interval of 0.5, five bad checks in a row bring it to 2.5, and the sixth
    /// sends the message.
    /// </summary>
    public void CheckAttention()
    {
        var target = LookTarget;
        // The span is tested before the target is looked at again, so a target that comes back
        // only after the count has passed the span is still given up. With no target, the message
        // goes out at each check.
        if (target == null || AttentionTime > m_AttentionSpan)
        {
            RigBehaviourMessage.Dispatch(this, new LookTargetDefocusMessage());
            return;
        }
        if (IsTargetActive(target) && IsTargetInView(target)) ResetAttentionTime();
        else UpdateAttentionTime();
    }
}

/// <summary>Now and then picks another target in view, or none, without repeating itself.</summary>
public class LookTargetCycler : Behaviour, IRigBehaviour
{
    [Serialized] Face? m_Face;
    [Serialized, Implements(typeof(Component), typeof(ILookTarget))] Component? m_ExcludeTarget;
    [Serialized] bool m_IncludeNoTarget = true;
    [Serialized] Vector2 m_IntervalRange = new(4f, 6f);
    [Serialized] float m_ViewExtent = 5f;
    [Serialized] Behaviours.LookBehaviour? m_LookBehaviour;
    [Serialized, Implements(typeof(Component), typeof(IFatigueable))] Component? m_Fatigueable;
    [Serialized] LookTargetMap? m_Map;
    RandomListTracker<ILookTarget>? m_Randomizer;
    readonly List<ILookTarget> m_Band = new();
    readonly List<ILookTarget?> m_Choices = new();
    /// <summary>
    /// Set after the first search, so a character without anything that tires is not searched again
    /// on each read.
    /// </summary>
    bool m_SearchedFatigue;

    public Face? Face { get => m_Face.Exists() ? m_Face : m_Face = PuppetUtil.Find<Face>(this); set => m_Face = value; }
    public ILookTarget? ExcludeTarget { get => ImplementsAttribute.Resolve<ILookTarget>(m_ExcludeTarget); set => m_ExcludeTarget = value as Component; }
    public bool IncludeNoTarget { get => m_IncludeNoTarget; set => m_IncludeNoTarget = value; }
    public Vector2 IntervalRange { get => m_IntervalRange; set => m_IntervalRange = Vector2.Clamp(value, Vector2.Zero, new Vector2(10f)); }
    public Vector2 ViewExtent => new(m_ViewExtent, 0f);
    /// <summary>
    /// Not searched for when unset, unlike Face and Map, because null has a meaning here:
    /// NextTarget then sends a message instead.
    /// </summary>
    public Behaviours.LookBehaviour? LookBehaviour { get => m_LookBehaviour.Exists() ? m_LookBehaviour : null; set => m_LookBehaviour = value; }
    public LookTargetMap? Map { get => m_Map.Exists() ? m_Map : m_Map = GetComponentInParent<LookTargetMap>(includeInactive: true); set => m_Map = value; }
    /// <summary>
    /// One tracker is kept for the component's lifetime, as it can avoid repeats only if it
    /// remembers earlier picks.
    /// </summary>
    public RandomListTracker<ILookTarget> Randomizer => m_Randomizer ??= new RandomListTracker<ILookTarget>();
    public float NextChangeTime { get; set; }

    public IFatigueable? Fatigueable
    {
        get
        {
            var f = ImplementsAttribute.Resolve<IFatigueable>(m_Fatigueable);
            if (f != null || m_SearchedFatigue) return f;
            m_SearchedFatigue = true;
            // Looks among the parents first, then more widely through PuppetUtil.
            f = GetComponentInParent<IFatigueable>(includeInactive: true) ?? PuppetUtil.Find<IFatigueable>(this);
            m_Fatigueable = f as Component;
            return f;
        }
    }

    public void SetNextChangeTime()
    {
        float r = RandomSource.Range(m_IntervalRange.X, m_IntervalRange.Y);
        // Tiredness shortens the wait: a drawn 5 seconds at a fatigue of 0.5 becomes 2.5. The
        // floor of 0.5 seconds below keeps a fatigue of 1, or a range of zero, from changing the
        // target each frame.
        if (Fatigueable is { } f) r *= 1f - f.Fatigue;
        NextChangeTime = Clock.Time + MathF.Max(r, 0.5f);
    }

    public void Activate() => SetNextChangeTime();

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        if (Clock.Time <= NextChangeTime) return;
        NextTarget();
        SetNextChangeTime();
    }

    /// <summary>
    /// Gathers the targets in view, adds the choice of none if allowed, and passes one pick on.
    /// </summary>
    public void NextTarget()
    {
        var face = Face;
        var map = Map;
        m_Choices.Clear();
        // Without a face or a map there are no targets to offer, but looking at nothing can still
        // be picked.
        if (face != null && map != null)
        {
            var at = face.Position;
            map.GetTargets(at - ViewExtent, at + ViewExtent, m_Band);
            var exclude = ExcludeTarget;
            if (exclude != null) m_Band.Remove(exclude);
            foreach (var t in m_Band) m_Choices.Add(t);
            m_Band.Clear();
        }
        // The null entry stands for looking at nothing and has the same standing in the list as
        // one target.
        if (m_IncludeNoTarget) m_Choices.Add(null);
        // The exclamation mark only quiets the compiler about the null entry; the pick can be
        // null, and the code after it passes that on.
        var pick = Randomizer.PickFrom(m_Choices!);
        m_Choices.Clear();
        var look = LookBehaviour;
        if (look != null)
        {
            // Setting the target directly also changes the face at once, through the look
            // behaviour's setter, and no message is sent.
            look.Target = pick;
            return;
        }
        RigBehaviourMessage.Dispatch(this, new LookTargetFocusMessage(pick));
    }
}

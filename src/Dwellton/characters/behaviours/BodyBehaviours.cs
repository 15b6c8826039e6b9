/*
 * Holds three effects on a character's body. Breathing and floor keeping are rig behaviours that
 * work when UpdateBehaviour is called, while suction works through calls to ApplySuctionForce.
 * Breathing turns the clock into a sine force for the puppet's Nudger; floor keeping adds gravity
 * to the Floorable's moveable and then lands it on the floor found at the face. Suction pushes
 * single parts and, near the head, raises a fatigue value of the kind that deepens breathing. A
 * puppet that is not set is looked up in the hierarchy and kept.
 */
using System.Numerics;
using Engine;
using Dwellton.Puppet.Flooring;
using Dwellton.Utils;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Behaviours;

/// <summary>Breathing: a slow vertical push on the chest and arms that deepens and quickens with fatigue.</summary>
public class BreatheBehaviour : Behaviour, IRigBehaviour
{
    const float TwoPi = 6.2831855f;

    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] float m_Amp = 0.003f;
    [Serialized] float m_Freq = 0.4f;
    [Serialized] Nudge? m_NudgeVertical;
    [Serialized] Nudge? m_NudgeHorizontal;
    [Serialized, Implements(typeof(Component), typeof(IFatigueable))] Component? m_Fatigueable;
    [Serialized] float m_FatiguedAmp = 0.006f;
    [Serialized] float m_FatiguedFreq = 0.9f;

    public PuppetMaster? Puppet
    {
        get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
        set => m_Puppet = value;
    }

    public float Amp { get => m_Amp; set => m_Amp = Math.Clamp(value, 0f, 0.01f); }
    public float Freq { get => m_Freq; set => m_Freq = Math.Clamp(value, 0f, 2f); }
    public float FatiguedAmp { get => m_FatiguedAmp; set => m_FatiguedAmp = Math.Clamp(value, 0f, 0.01f); }
    public float FatiguedFreq { get => m_FatiguedFreq; set => m_FatiguedFreq = Math.Clamp(value, 0f, 2f); }
    public Nudge? NudgeVertical { get => m_NudgeVertical; set => m_NudgeVertical = value; }
    public Nudge? NudgeHorizontal { get => m_NudgeHorizontal; set => m_NudgeHorizontal = value; }
    public float CurrentFrequency { get; set; }
    public float CurrentPhase { get; set; }

    // Breathing asks every frame; a character without fatigue is searched only now and then.
    const float FatigueSearchInterval = 0.5f;
    float m_NextFatigueSearch = float.NegativeInfinity;

    /// <summary>The fatigue source; while there is none, or the one found is gone, the character is searched again.</summary>
    public IFatigueable? Fatigueable
    {
        get
        {
            var f = ImplementsAttribute.Resolve<IFatigueable>(m_Fatigueable);
            if (f != null) return f;
            // One that was found and is gone is replaced at once.
            bool gone = m_Fatigueable is not null;
            if (!gone && Clock.Time < m_NextFatigueSearch) return null;
            m_NextFatigueSearch = Clock.Time + FatigueSearchInterval;
            f = Puppet?.GetComponentInChildren<IFatigueable>();
            m_Fatigueable = f as Component;
            return f;
        }
        set
        {
            m_Fatigueable = value as Component;
            // An assignment, null included, clears the wait, so the next read that finds no source
            // searches at once.
            m_NextFatigueSearch = float.NegativeInfinity;
        }
    }

    /// <summary>
    /// A straight blend by fatigue: 0.4 rested and 0.9 tired give 0.4 + 0.5 * 0.5 = 0.65 at a
    /// fatigue of 0.5. Without a fatigue source the rested value holds.
    /// </summary>
    public float Frequency => Fatigueable is { } f ? m_Freq + (m_FatiguedFreq - m_Freq) * f.Fatigue : m_Freq;

    public float Amplitude => Fatigueable is { } f ? m_Amp + (m_FatiguedAmp - m_Amp) * f.Fatigue : m_Amp;

    public void Activate() => CurrentPhase = RandomSource.Range(0f, m_Freq * TwoPi);

    public void Deactivate() { }

    public void UpdateBehaviour() => UpdateBreathing();

    /// <summary>
    /// Finds the phase that keeps the sine at the same point when the frequency changes; without it
    /// the breath would jump. At 5 seconds with phase 0, going from 0.45 to 0.5: the old 2.25 turns
    /// leave pi/2, the new 2.5 turns leave pi, so the new phase is -pi/2 and the sine is 1 both
    /// before and after.
    /// </summary>
    public float RecalculatePhase(float oldFreq, float oldPhase, float newFreq)
    {
        float now = Clock.Time;
        return (oldPhase + now * TwoPi * oldFreq) % TwoPi - (now * TwoPi * newFreq) % TwoPi;
    }

    public Vector2 CalculateForce()
    {
        float f = Frequency;
        // CurrentFrequency starts at 0, so the first call cancels the clock out of the phase and
        // the breath begins at the point drawn in Activate.
        if (f != CurrentFrequency)
        {
            CurrentPhase = RecalculatePhase(CurrentFrequency, CurrentPhase, f);
            CurrentFrequency = f;
        }
        return new Vector2(0f, 1f) * (Amplitude * MathF.Sin(CurrentPhase + Clock.Time * TwoPi * CurrentFrequency));
    }

    public void UpdateBreathing()
    {
        var nudger = Puppet?.Nudger;
        // Computed before the nudger check, so frequency and phase keep following fatigue even
        // while there is no nudger to push.
        var force = CalculateForce();
        if (nudger == null) return;
        if (m_NudgeVertical != null) nudger.ApplyNudge(m_NudgeVertical, force);
        else
        {
            nudger.ApplyNudge<TorsoStretch>(force);
            nudger.ApplyNudge<ArmLeft>(force);
            nudger.ApplyNudge<ArmRight>(force);
        }
        // The same force turned a quarter clockwise: (0, 0.003) becomes (0.003, 0).
        if (m_NudgeHorizontal != null) nudger.ApplyNudge(m_NudgeHorizontal, new Vector2(force.Y, -force.X));
    }
}

/// <summary>Keeps a character on the floor under its face: gravity on its body, and a landing when it comes down.</summary>
public class HipHeightBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] FootSoleMarker?[] m_FootSoleMarkers = Array.Empty<FootSoleMarker?>();
    [Serialized] float m_Gravity = 0.01f;
    [Serialized] Face? m_Face;
    [Serialized] Floorable? m_Floorable;
    [Serialized] FloorManager? m_FloorManager;
    [Serialized] float m_PenetrationAllowance = 0.05f;

    public PuppetMaster? Puppet
    {
        get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
        set => m_Puppet = value;
    }

    public float GravityAmount { get => m_Gravity; set => m_Gravity = Math.Clamp(value, 0f, 1f); }
    public Vector2 Gravity => new(0f, -m_Gravity);

    public Face? Face { get => m_Face.Exists() ? m_Face : m_Face = PuppetUtil.Find<Face>(this); set => m_Face = value; }
    public Floorable? Floorable { get => m_Floorable.Exists() ? m_Floorable : m_Floorable = PuppetUtil.Find<Floorable>(this); set => m_Floorable = value; }

    public FloorManager? FloorManager
    {
        // A manager above this object in the hierarchy takes precedence over the shared
        // FloorManager.Current.
        get => m_FloorManager.Exists() ? m_FloorManager : m_FloorManager = GetComponentInParent<FloorManager>(includeInactive: true) ?? FloorManager.Current;
        set => m_FloorManager = value;
    }

    public FootSoleMarker?[] FootSoleMarkers
    {
        get
        {
            // An empty array counts as not found yet, so the search is repeated at each read until
            // there is a marker.
            if (m_FootSoleMarkers.Length == 0) m_FootSoleMarkers = PuppetUtil.FindAll<FootSoleMarker>(this) ?? Array.Empty<FootSoleMarker?>();
            return m_FootSoleMarkers;
        }
    }

    /// <summary>
    /// Looks the floor up from slightly above the point: with the default allowance a foot at
    /// height 1.00 is looked up at 1.05. A result of 0 can mean no manager, no floor, or a floor at
    /// height 0.
    /// </summary>
    public float FloorY(Vector2 footPos)
    {
        var manager = FloorManager;
        if (manager == null) return 0f;
        var point = manager.GetFloorAt(new Vector2(footPos.X, footPos.Y + m_PenetrationAllowance));
        return point.Floor != null ? point.Position.Y : 0f;
    }

    public float FloorLevel => Face is { } f ? FloorY(f.Center) : 0f;

    /// <summary>
    /// Starts the lookup 10 units below the face's centre, so floors above that point can be passed
    /// over.
    /// </summary>
    public float LowestFloorLevel => Face is { } f ? FloorY(f.Center + new Vector2(0f, -10f)) : 0f;

    /// <summary>
    /// The floor found from the face's centre, without the allowance that FloorY adds.
    /// UpdateHipHeight lands the character on this one.
    /// </summary>
    public IFloor? HighestFloor
    {
        get
        {
            var face = Face;
            var manager = FloorManager;
            return face != null && manager != null ? manager.GetFloorAt(face.Center).Floor : null;
        }
    }

    public void ApplyFloor(IFloor floor, Floorable item) => item.ApplyFloor(floor);

    public void Activate() { }

    public void Deactivate() { }

    public void UpdateBehaviour() => UpdateHipHeight();

    /// <summary>
    /// Without a floor it returns before gravity is added, so a character with nothing under it is
    /// not pulled down. Gravity is a velocity step per call, and the move is made before the floor
    /// is applied, so the landing acts on the position already moved to.
    /// </summary>
    public void UpdateHipHeight()
    {
        var floorable = Floorable;
        var moveable = floorable?.Moveable;
        if (floorable == null || moveable == null) return;
        var floor = HighestFloor;
        if (floor == null) return;
        moveable.Velocity += Gravity;
        moveable.ApplyVelocity();
        if (!floorable.IsFloored) ApplyFloor(floor, floorable);
    }
}

/// <summary>The pull of the vacuum on a character's parts, strongest near the nozzle.</summary>
public class VacuumablePuppet : Behaviour, IVacuumable
{
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] Nudge? m_SuctionNudge;
    [Serialized] float m_SuctionScale = 0.0002f;
    [Serialized] float m_MaxSuction = 0.05f;
    [Serialized] float m_FatigueRate = 0.01f;
    [Serialized, Implements(typeof(Component), typeof(IFatigueable))] Component? m_Fatigueable;
    TriggerFaceReactionMessage? m_NegativeReactionMessage;

    public PuppetMaster? Puppet
    {
        get
        {
            if (m_Puppet.Exists()) return m_Puppet;
            // Searches everything under the parent, so the puppet may be a sibling of this object
            // and need not be an ancestor.
            var parent = Transform.Parent;
            return m_Puppet = parent != null ? parent.SceneObject.GetComponentInChildren<PuppetMaster>(true) : null;
        }
        set => m_Puppet = value;
    }

    public Nudge? SuctionNudge { get => m_SuctionNudge; set => m_SuctionNudge = value; }
    public float SuctionScale { get => m_SuctionScale; set => m_SuctionScale = Math.Clamp(value, 0f, 0.001f); }
    public float MaxSuction { get => m_MaxSuction; set => m_MaxSuction = Math.Clamp(value, 0f, 1f); }
    public float FatigueRate { get => m_FatigueRate; set => m_FatigueRate = Math.Clamp(value, 0f, 1f); }

    IFatigueable? Fatigueable
    {
        get
        {
            var f = ImplementsAttribute.Resolve<IFatigueable>(m_Fatigueable);
            if (f != null) return f;
            f = Puppet?.GetComponentInChildren<IFatigueable>();
            m_Fatigueable = f as Component;
            return f;
        }
    }

    public bool IsValid => m_SuctionNudge != null && Puppet != null;

    /// <summary>
    /// True when the position lies on the side the suction pulls from: a nozzle at (0, 0), a force
    /// of (0, -1) and a part at (0, 2) give 2. A part exactly level with the nozzle gives 0 and
    /// still counts.
    /// </summary>
    public static bool IsInFront(Vector2 position, Vector2 sourcePos, Vector2 suctionDir) => Vector2.Dot(-suctionDir, position - sourcePos) >= 0f;

    /// <summary>
    /// Each element of the nudge names a part type and its weight, and the pull falls with the
    /// square of the distance. With scale 0.0002, weight 1 and a force of length 1, a distance of
    /// 0.1 gives 0.02, while 0.05 gives 0.08 and is cut to the default cap of 0.05. Parts the
    /// nudger does not have are skipped.
    /// </summary>
    public void ApplySuctionForce(Vector2 sourcePosition, Vector2 force)
    {
        if (!IsValid) return;
        var puppet = Puppet!;
        var nudger = puppet.Nudger;
        if (nudger == null) return;
        foreach (var element in m_SuctionNudge!.Elements)
        {
            var key = element.Key;
            var part = nudger.GetNudgeable(key);
            if (part == null) continue;
            var c = part.CenterOfMass;
            if (!IsInFront(c, sourcePosition, force)) continue;
            float d2 = Vector2.DistanceSquared(c, sourcePosition);
            // Right at the nozzle the inverse square has no bound: the pull is the capped force along the suction.
            var pull = d2 > 0f ? force * (m_SuctionScale * element.Value / d2) : force * float.MaxValue;
            float length = pull.Length();
            // An overflowed length needs its own case: dividing the cap by infinity gives 0, and
            // the scaling below would lose the pull just where it should be strongest. A zero
            // force has no direction to normalize and stays zero.
            if (float.IsInfinity(length) || float.IsNaN(length)) pull = force.LengthSquared() > 0f ? Vector2.Normalize(force) * m_MaxSuction : Vector2.Zero;
            else if (length > m_MaxSuction) pull *= m_MaxSuction / length;
            part.ApplyForce(pull);
            // The head reacts only within 1 unit of the nozzle, and each such call adds one
            // FatigueRate step, so fatigue grows with the number of calls.
            if (d2 < 1f && key == typeof(Head))
            {
                // One message object serves later calls too, so a Success set on it by a receiver
                // is still set at the next dispatch.
                m_NegativeReactionMessage ??= new TriggerFaceReactionMessage(ReactionType.Negative);
                RigBehaviourMessage.Dispatch(puppet, m_NegativeReactionMessage);
                var fatigue = Fatigueable;
                if (fatigue != null) fatigue.Fatigue += m_FatigueRate;
            }
        }
    }
}

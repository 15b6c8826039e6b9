/*
 * Runs the timed swallowing of a trashable piece seated in the first socket of a snapping force,
 * whose body serves as the mouth. The socket's attach event stores the piece and starts the clock;
 * its detach event clears both and puts the mouth back at rest. Each UpdateDriver call advances
 * the clock, derives a target height from it, moves the mouth by a damped spring and squashes the
 * can by the remaining lag. When all phases have passed, DetachNestedPiece removes the piece and
 * AttachPiece seats the one that was stacked on it, which starts the next round.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Effects;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendlePlayset.Trashing;

namespace WendlePlayset.Spots.Trash;

/// <summary>
/// A trash can's mouth: a sprung socket that waits, bobs up, sinks by the height of a trashable piece dropped in,
/// holds, and hands the piece back to the inventory with a puff and a sound. A piece stacked on it drops in next.
/// </summary>
public class TrashDriver : Behaviour, ISpotDriver
{
    [Serialized] float m_Mass = 1f;
    [Serialized] float m_SpringStiffness;
    [Serialized] float m_SpringDamping;
    [Serialized] float m_Delay;
    [Serialized] float m_AnticipationTime;
    [Serialized] float m_AnticipationDistance;
    [Serialized] float m_PrincipalTime;
    [Serialized] float m_RecoveryTime;
    [Serialized] Stretchable? m_Stretchable;
    [Serialized] float m_StretchResponse;
    [Serialized] float m_StretchLimit;
    [Serialized] float m_TeeterResponse;
    [Serialized] SceneObject? m_Audio;
    [Serialized] ParallaxParticles? m_Particles;
    Moveable? m_Moveable;
    SocketSnapper? m_Snapper;
    SnappingForce? m_SnappingForce;
    IPiece? m_Trashable;
    SpotManager? m_Registered;
    Socket? m_SubscribedSocket;
    SnappingForce? m_SubscribedForce;
    bool m_Started;
    bool m_WarnedTimes, m_WarnedResponse, m_WarnedStash;

    public int DriverPriority => 0;

    /// <summary>
    /// The mouth's resting place in local space, captured once by EnsureStarted. Targets are
    /// offsets from it.
    /// </summary>
    public Vector2 StartPosition { get; set; }

    public Vector2 TargetPosition { get; set; }

    public float TimeSinceTrashed { get; set; }

    public IPiece? Trashable
    {
        get => m_Trashable;
        // Assigning a piece restarts its sequence from the waiting phase. Code that only drops the
        // piece writes the field directly and leaves the clock alone.
        set
        {
            m_Trashable = value;
            TimeSinceTrashed = 0f;
        }
    }

    public SnappingForce? SnappingForce => m_SnappingForce.Exists() ? m_SnappingForce : m_SnappingForce = GetComponent<SnappingForce>();

    /// <summary>The first socket of the snapping force: the can has no socket of its own.</summary>
    public Socket? Socket
    {
        get
        {
            var sockets = SnappingForce?.Sockets;
            return sockets is { Length: > 0 } && sockets[0].Exists() ? sockets[0] : null;
        }
    }

    /// <summary>
    /// Found on the socket's own object, so it stays null until the snapping force has a socket.
    /// </summary>
    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = Socket?.GetComponent<Moveable>();

    public SocketSnapper? Snapper => m_Snapper.Exists() ? m_Snapper : m_Snapper = SocketSnapper.FindInstance(Socket);

    public Stretchable? Stretchable => m_Stretchable.Exists() ? m_Stretchable : m_Stretchable = GetComponentInChildren<Stretchable>();

    public SceneObject? Audio => m_Audio;

    public ParallaxParticles? Particles => m_Particles;

    // The mass divides every push; left at 0 it would turn the mouth's position into NaN.
    float Mass => m_Mass > 0f ? m_Mass : 1f;

    /// <summary>Authoring setter for content built in code.</summary>
    public void Configure(float mass, float stiffness, float damping, float delay, float anticipationTime, float anticipationDistance,
        float principalTime, float recoveryTime, float stretchResponse, float stretchLimit, float teeterResponse)
    {
        // The mass is at least 1 and the delay at most 3 seconds; the remaining values are held
        // between 0 and 1.
        m_Mass = Math.Clamp(mass, 1f, 100f);
        m_SpringStiffness = EngineMath.Clamp01(stiffness);
        m_SpringDamping = EngineMath.Clamp01(damping);
        m_Delay = Math.Clamp(delay, 0f, 3f);
        m_AnticipationTime = EngineMath.Clamp01(anticipationTime);
        m_AnticipationDistance = EngineMath.Clamp01(anticipationDistance);
        m_PrincipalTime = EngineMath.Clamp01(principalTime);
        m_RecoveryTime = EngineMath.Clamp01(recoveryTime);
        m_StretchResponse = EngineMath.Clamp01(stretchResponse);
        m_StretchLimit = EngineMath.Clamp01(stretchLimit);
        m_TeeterResponse = EngineMath.Clamp01(teeterResponse);
    }

    public void SetEffects(SceneObject? audio, ParallaxParticles? particles, Stretchable? stretchable = null)
    {
        m_Audio = audio;
        m_Particles = particles;
        if (stretchable != null) m_Stretchable = stretchable;
    }

    protected override void OnEnable()
    {
        // The manager is remembered so that OnDisable leaves the one actually joined, whatever
        // Instance returns by then.
        m_Registered = SpotManager.Instance;
        m_Registered?.AddDriver(this);
        Unsubscribe();
        // The force and socket are kept for the same reason: the handlers must come off the
        // objects they were added to.
        m_SubscribedForce = SnappingForce;
        if (m_SubscribedForce != null) m_SubscribedForce.OnForceAt += HandleForceAt;
        m_SubscribedSocket = Socket;
        if (m_SubscribedSocket != null)
        {
            m_SubscribedSocket.OnDidAttach += HandleDidAttach;
            m_SubscribedSocket.OnDidDetach += HandleDidDetach;
        }
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
        Unsubscribe();
    }

    void Unsubscribe()
    {
        if (m_SubscribedForce.Exists()) m_SubscribedForce!.OnForceAt -= HandleForceAt;
        if (m_SubscribedSocket.Exists())
        {
            m_SubscribedSocket!.OnDidAttach -= HandleDidAttach;
            m_SubscribedSocket.OnDidDetach -= HandleDidDetach;
        }
        m_SubscribedForce = null;
        m_SubscribedSocket = null;
    }

    protected override void OnStart() => EnsureStarted();

    void EnsureStarted()
    {
        // Attach, detach and update also call this, since any of them may come before OnStart. The
        // flag is set only once a mouth exists, so a missing one is looked for again later.
        if (m_Started || Moveable is not { } mouth) return;
        m_Started = true;
        // This has to happen before the spring first moves the mouth, or a displaced position
        // would become the resting place.
        StartPosition = TargetPosition = mouth.LocalPosition;
    }

    void HandleDidAttach(Socket socket, ISocketable piece)
    {
        EnsureStarted();
        // Other pieces can sit in the socket too, but they start no sequence.
        if (TrashableUtil.IsTrashable(piece) && piece is IPiece trashable) Trashable = trashable;
    }

    void HandleDidDetach(Socket socket, ISocketable piece)
    {
        EnsureStarted();
        // The mouth jumps back at once instead of springing, so the next piece meets it at its
        // resting height.
        if (Moveable is { } mouth) mouth.LocalPosition = StartPosition;
        m_Trashable = null;
        TargetPosition = StartPosition;
        TimeSinceTrashed = 0f;
    }

    void HandleForceAt(Vector2 force, Vector2 point)
    {
        // The force acts as a single change of vertical velocity, divided by the mass. Its
        // sideways part and the point of contact are ignored.
        if (Moveable is { } mouth) mouth.Velocity += new Vector2(0f, force.Y / Mass);
    }

    public void UpdateTimer()
    {
        if (m_Trashable != null) TimeSinceTrashed += Clock.FixedDeltaTime;
    }

    public void UpdateDriver()
    {
        EnsureStarted();
        var mouth = Moveable;
        if (mouth == null) return;
        // A piece destroyed while seated is dropped here, so UpdateTarget sends the mouth back to
        // rest.
        if (m_Trashable is EngineObject gone && !gone.Exists()) m_Trashable = null;
        // The order matters: the target depends on the clock, and the spring below on the target.
        UpdateTimer();
        UpdateTarget();

        var local = mouth.LocalPosition;
        // Damping removes part of the old velocity and the spring adds a share of the gap. From
        // rest, with the target 0.1 below, stiffness 0.5 and mass 1, the vertical velocity becomes
        // -0.05. There is no time factor, so the feel depends on how often this runs.
        var v = mouth.LocalVelocity * (1f - m_SpringDamping) + (TargetPosition - local) * m_SpringStiffness / Mass;
        mouth.LocalVelocity = v;
        mouth.ApplyVelocity();

        // Measured after the move, so the squash shows the lag that is still left.
        UpdateSquash(mouth);

        if (m_Trashable == null) return;
        // The parity of the nested count picks the side of the teeter, so one more or one fewer
        // child flips it. Its size follows the mouth's vertical speed.
        float sign = (Socket?.NestedChildCount ?? 0) % 2 == 0 ? 1f : -1f;
        Moveable.TriggerAccelerationEvent(mouth, new Vector2(sign * m_TeeterResponse * MathF.Abs(mouth.Velocity.Y), 0f));

        // The argument runs first, so the old piece is dealt with before the stacked one is
        // seated. With nothing stacked, AttachPiece gets null and does nothing.
        if (TimeSinceTrashed > m_Delay + m_AnticipationTime + m_PrincipalTime + m_RecoveryTime)
            AttachPiece(DetachNestedPiece(m_Trashable));
    }

    void UpdateTarget()
    {
        if (m_Trashable == null)
        {
            TargetPosition = StartPosition;
            return;
        }
        float t = TimeSinceTrashed;
        // Before its start a phase has negative elapsed time and yields 0; after its end it stays
        // at 1. The mouth therefore waits through the delay and holds its depth through the
        // recovery.
        float a = Phase(t - m_Delay, m_AnticipationTime);
        float b = Phase(t - m_Delay - m_AnticipationTime, m_PrincipalTime);
        float rise = Ease(m_AnticipationDistance, a);
        // The sink includes the earlier rise, so the mouth ends exactly the piece's height below
        // rest. With a rise of 0.1 and a height of 1, the offset goes from 0 to 0.1 and then to
        // -1.
        float sink = Ease(m_AnticipationDistance + CalculateTrashableDistance(m_Trashable), b);
        TargetPosition = StartPosition + new Vector2(0f, rise - sink);
    }

    // A phase of no duration is over as soon as it begins.
    float Phase(float elapsed, float duration)
    {
        if (duration > 0f) return EngineMath.Clamp01(elapsed / duration);
        if (!m_WarnedTimes)
        {
            m_WarnedTimes = true;
            Log.Warning("TrashDriver: an anticipation or principal time of 0 finishes that phase at once.", this);
        }
        return elapsed >= 0f ? 1f : 0f;
    }

    /// <summary>
    /// Half a cosine wave: it starts and ends with no speed, and reaches half the distance at u =
    /// 0.5.
    /// </summary>
    static float Ease(float distance, float u) => distance * (1f - MathF.Cos(MathF.PI * u)) * 0.5f;

    void UpdateSquash(Moveable mouth)
    {
        var stretch = Stretchable;
        if (stretch == null) return;
        // The response is a divisor below, so 0 has to leave here, with any earlier squash
        // cleared.
        if (!(m_StretchResponse > 0f))
        {
            if (!m_WarnedResponse)
            {
                m_WarnedResponse = true;
                Log.Warning("TrashDriver: a stretch response of 0 means the can does not squash.", this);
            }
            stretch.StretchDistance = 0f;
            return;
        }
        var lag = mouth.LocalPosition - TargetPosition;
        // The longest lag that keeps the stretch within its limit: a limit of 0.3 and a response
        // of 0.5 allow 0.6, and 0.6 times 0.5 is 0.3 again.
        float max = m_StretchLimit / m_StretchResponse;
        float length = lag.Length();
        if (length > max) lag *= max / length;
        // A mouth above its target gives a positive stretch and one below it a negative stretch.
        stretch.StretchDistance = lag.Y * m_StretchResponse;
    }

    /// <summary>The piece's height: from its body up to its own socket, where others stack.</summary>
    public float CalculateTrashableDistance(IPiece? piece)
    {
        var top = SocketUtil.GetSocket(piece);
        var body = SocketableUtil.GetSocketable(piece)?.Moveable;
        // Without a socket or body the height counts as 0, so the mouth rises and only sinks back
        // to rest.
        if (top == null || body == null) return 0f;
        return top.Transform.Position.Y - body.Position.Y;
    }

    /// <summary>Takes the piece away and returns the one that was stacked on it, now loose.</summary>
    public IPiece? DetachNestedPiece(IPiece? trashable)
    {
        if (trashable == null) return null;
        var own = SocketUtil.GetSocket(trashable);
        var nested = own?.GetFirstContent() as IPiece;
        // The stacked piece is detached before its carrier is stashed or hidden, so it is no
        // longer seated on it by then.
        if (nested != null) own!.Detach(nested);
        if (PieceManager.Instance is not { } manager || !manager.StashPiece(trashable))
        {
            // Nowhere to put it back: it still goes, or the can would try again every tick.
            if (!m_WarnedStash)
            {
                m_WarnedStash = true;
                Log.Warning("TrashDriver: the piece manager could not take the piece back; it is hidden instead.", this);
            }
            // Detaching frees the socket for the stacked piece, and the detach event resets the
            // mouth and the clock.
            Socket?.Detach(trashable);
            if (SocketableUtil.GetSocketable(trashable) is { } s) s.SceneObject.SetActive(false);
        }
        if (m_Particles.Exists()) m_Particles!.Play();
        AudioUtil.PlayAudio(m_Audio);
        return nested;
    }

    /// <summary>Seats a piece that hung over the taken one: the mouth rises to meet it, without the first wait.</summary>
    public void AttachPiece(IPiece? piece)
    {
        if (piece == null || Socket is not { } socket) return;
        var anchor = WendlePlayset.Core.AlignableUtil.GetAnchor(piece, Snapper?.AnchorType);
        // The mouth takes the height of the piece's anchor before the attach, so the piece need
        // not jump down to it. The spring then carries both on from there.
        if (anchor != null && Moveable is { } mouth) mouth.Position = new Vector2(mouth.Position.X, anchor.Position.Y);
        socket.Attach(piece);
        // This must follow the attach, whose event sets Trashable and thereby the clock to 0.
        // Starting at the delay skips the wait and goes straight to the rise.
        TimeSinceTrashed = m_Delay;
    }
}

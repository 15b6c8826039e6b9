/*
 * Listens to the piece above it and reacts through messages sent to a dispatcher below it.
 * OnEnable finds the piece and hooks its socket, socketable and grabbable; OnDisable takes the
 * handlers off again. An attach on either side first has to win a random draw, while a tap goes
 * straight to a face reaction and falls back to a body one. Both kinds share TimeLastTriggered, so
 * either one holds back the other until the interval has passed. FaceReactionOnAttach is a second
 * way in, leading from a spot's message to the same face reaction.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Behaviours;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendleTouch;

namespace WendlePlayset.Pieces;

/// <summary>
/// Turns a tap on a creature piece, or an attach, into face and body reactions, no more often than the interval
/// allows. A face reaction the creature refused does not start the interval.
/// </summary>
public class TriggerRigReaction : Behaviour, ISerializeFace
{
    [Serialized] Face? m_Face;
    [Serialized] float m_BodyReactionInterval;
    [Serialized] float m_SocketReactionProbability;
    IRigBehaviourMessageDispatcher? m_MessageDispatcher;
    IPiece? m_Piece;
    public float TimeEnabled;
    public float TimeLastTriggered;
    Socket? m_OwnSocket;
    Socketable? m_Socketable;
    Grabbable? m_Grabbable;

    public Face? Face { get => m_Face; set => m_Face = value; }
    public float BodyReactionInterval { get => m_BodyReactionInterval; set => m_BodyReactionInterval = Math.Clamp(value, 0f, 1f); }
    public float SocketReactionProbability { get => m_SocketReactionProbability; set => m_SocketReactionProbability = Math.Clamp(value, 0f, 1f); }

    public IRigBehaviourMessageDispatcher? MessageDispatcher
    {
        get
        {
            // The cached dispatcher is used only while it is a Component that still exists;
            // otherwise the search below runs again, on every read if there is none.
            if (m_MessageDispatcher is Component c && c.Exists()) return m_MessageDispatcher;
            return m_MessageDispatcher = GetComponentInChildren<IRigBehaviourMessageDispatcher>();
        }
    }

    public IPiece? Piece
    {
        get
        {
            if (m_Piece is Component c && c.Exists()) return m_Piece;
            return m_Piece = GetComponentInParent<IPiece>();
        }
    }

    public bool CanReceiveMessages => MessageDispatcher != null;
    public float TimeSinceEnabled => Clock.FixedTime - TimeEnabled;
    public float TimeSinceTriggered => Clock.FixedTime - TimeLastTriggered;
    /// <summary>
    /// The comparison is strict: with an interval of 0.5 and a reaction at 10, time 10.5 is still
    /// refused. Even an interval of 0 allows only one reaction per fixed time step, since 0 &lt; 0
    /// fails.
    /// </summary>
    public bool CanTriggerBodyReaction => CanReceiveMessages && m_BodyReactionInterval < TimeSinceTriggered;
    public bool CanTriggerFaceReaction => CanTriggerBodyReaction && m_Face.Exists();

    /// <summary>Draws first, so every attach uses up one random value.</summary>
    public bool CanTriggerSocketReaction
    {
        get
        {
            float r = RandomSource.Value;
            // The time test ignores attaches in the same fixed step as the enabling, whatever the
            // draw says.
            return r < m_SocketReactionProbability && TimeSinceEnabled > 0f;
        }
    }

    public static TriggerRigReaction? FindInstance(IPiece? piece)
    {
        var socketable = SocketableUtil.GetSocketable(piece);
        if (socketable == null) return null;
        var trigger = socketable.GetComponentInChildren<TriggerRigReaction>();
        // The first trigger found below may belong to a different piece, so it counts only if its
        // own Piece is the very one asked for; no further triggers are tried.
        return trigger != null && ReferenceEquals(trigger.Piece, piece) ? trigger : null;
    }

    public bool TriggerFaceReaction()
    {
        if (!CanTriggerFaceReaction) return false;
        var message = new TriggerFaceReactionMessage();
        MessageDispatcher!.DispatchMessage(message);
        // The receivers answer through the message itself, so they must set Success during the
        // dispatch. Leaving here before the time is stored lets a body reaction follow at once.
        if (!message.Success) return false;
        TimeLastTriggered = Clock.FixedTime;
        return true;
    }

    public void TriggerBodyReaction()
    {
        if (!CanTriggerBodyReaction) return;
        MessageDispatcher!.DispatchMessage(new TriggerBodyReactionMessage());
        TimeLastTriggered = Clock.FixedTime;
    }

    public void TriggerSocketReaction()
    {
        if (CanTriggerSocketReaction) TriggerFaceReaction();
    }

    void OnSomethingAttached(Socket socket, ISocketable piece) => TriggerSocketReaction();

    void OnAttachedSomewhere(Socket socket, Socketable piece) => TriggerSocketReaction();

    void OnRelease(Grabbable grabbable, Touch touch)
    {
        if (!touch.IsTap) return;
        // A creature that refuses the face reaction still gets the body one. If the interval was
        // the reason, the body reaction fails on the same check and the tap does nothing.
        if (!TriggerFaceReaction()) TriggerBodyReaction();
    }

    protected override void OnEnable()
    {
        TimeEnabled = Clock.FixedTime;
        // Runs before the fields are overwritten, while they still name the objects that carry the
        // old handlers.
        Unsubscribe();
        var piece = Piece;
        m_OwnSocket = piece?.Socket;
        m_Socketable = piece?.Socketable;
        m_Grabbable = piece?.Grabbable;
        if (m_OwnSocket.Exists()) m_OwnSocket!.OnDidAttach += OnSomethingAttached;
        if (m_Socketable.Exists()) m_Socketable!.OnDidAttach += OnAttachedSomewhere;
        if (m_Grabbable.Exists()) m_Grabbable!.OnRelease += OnRelease;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_OwnSocket != null) m_OwnSocket.OnDidAttach -= OnSomethingAttached;
        if (m_Socketable != null) m_Socketable.OnDidAttach -= OnAttachedSomewhere;
        if (m_Grabbable != null) m_Grabbable.OnRelease -= OnRelease;
        m_OwnSocket = null;
        m_Socketable = null;
        m_Grabbable = null;
    }
}

/// <summary>Passes a spot's attach message on to the creature's reaction trigger as a face reaction.</summary>
public class FaceReactionOnAttach : Behaviour, ISpotMessageReceiver
{
    [Serialized] TriggerRigReaction? m_TriggerRigReaction;

    public TriggerRigReaction? TriggerRigReaction { get => m_TriggerRigReaction; set => m_TriggerRigReaction = value; }

    public void ReceiveMessage(SpotMessage message)
    {
        if (message is AttachedMessage) React();
    }

    public void React()
    {
        // No random draw here, but the interval still applies. A refused face reaction is dropped
        // without a body reaction in its place.
        if (m_TriggerRigReaction.Exists()) m_TriggerRigReaction!.TriggerFaceReaction();
    }
}

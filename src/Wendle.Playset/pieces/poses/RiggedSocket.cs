/*
 * Keeps a rig-mounted socket in line with its anchor's dock and loads the rig according to how
 * many pieces are nested on the socket. When the anchor has been applied, the socket copies the
 * dock's rotation. When a piece is attached or detached anywhere in the stack, the nested count is
 * read and the arm's length and mass and the stretchable's mass are set from it. Those values are
 * worked out from captured unloaded figures, so the captures must happen before the first write.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Rigs;

/// <summary>A socket carried by a rig: it turns with the part it rides on, and its arm grows longer and heavier with the stack.</summary>
public class RiggedSocket : Behaviour
{
    [Serialized] Socket? m_Socket;
    [Serialized] Rotatable? m_Rotatable;
    [Serialized] Stretchable? m_Stretchable;
    Component? m_Anchor;
    /// <summary>
    /// Unloaded figures, taken from the parts on first use. The Update methods multiply these and
    /// not the current values, so repeated stack changes do not compound.
    /// </summary>
    float m_RotatableLength;
    float m_RotatableMass;
    float m_StretchableMass;
    IAnchor? m_SubscribedAnchor;
    Socket? m_SubscribedSocket;

    public Socket? Socket => m_Socket.Exists() ? m_Socket : m_Socket = GetComponentInParent<Socket>();

    public Rotatable? Rotatable { get => m_Rotatable.Exists() ? m_Rotatable : null; set => m_Rotatable = value; }

    public Stretchable? Stretchable { get => m_Stretchable.Exists() ? m_Stretchable : null; set => m_Stretchable = value; }

    public IAnchor? Anchor
    {
        get
        {
            if (!m_Anchor.Exists()) m_Anchor = Socket?.GetComponent<IAnchor>() as Component;
            return m_Anchor as IAnchor;
        }
    }

    // 0 means not captured yet: read again on every use until it gives something.
    public float RotatableLength => m_RotatableLength != 0f ? m_RotatableLength : m_RotatableLength = Rotatable?.LocalLength ?? 0f;

    public float RotatableMass => m_RotatableMass != 0f ? m_RotatableMass : m_RotatableMass = Rotatable?.Mass ?? 0f;

    public float StretchableMass => m_StretchableMass != 0f ? m_StretchableMass : m_StretchableMass = Stretchable?.Mass ?? 0f;

    /// <summary>
    /// The arm's length grows toward twice the unloaded one by the factor 2 - 1/n³: 1 child gives
    /// 1, 2 give 1.875 and 3 give about 1.963.
    /// </summary>
    public void UpdateRotatableLength(int childCount)
    {
        var arm = Rotatable;
        if (arm == null) return;
        // The cast comes first, so the product is computed in floats and cannot overflow an int.
        // For 0 children 1 / n3 is infinity, which the clamp turns into 1, and the arm gets its
        // unloaded length back.
        float n3 = (float)childCount * childCount * childCount;
        arm.LocalLength = RotatableLength * (2f - Math.Clamp(1f / n3, 0f, 1f));
    }

    public void UpdateRotatableMass(int childCount)
    {
        var arm = Rotatable;
        // An empty socket gives the unloaded mass, and each nested piece adds that mass once more:
        // 2 pieces make it three times as heavy.
        if (arm != null) arm.Mass = RotatableMass * (childCount + 1);
    }

    public void UpdateStretchableMass(int childCount)
    {
        var part = Stretchable;
        if (part != null) part.Mass = StretchableMass * (childCount + 1);
    }

    protected override void OnEnable()
    {
        // Drops earlier handlers first, so that enabling twice does not attach them twice.
        Unsubscribe();
        var anchor = Anchor;
        if (anchor != null)
        {
            anchor.OnDidApplyAnchor += OnDidApplyAnchor;
            m_SubscribedAnchor = anchor;
        }
        var socket = Socket;
        if (socket != null)
        {
            socket.OnDidAttachInChildren += OnStackChanged;
            socket.OnDidDetachInChildren += OnStackChanged;
            m_SubscribedSocket = socket;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_SubscribedAnchor != null) m_SubscribedAnchor.OnDidApplyAnchor -= OnDidApplyAnchor;
        m_SubscribedAnchor = null;
        if (m_SubscribedSocket != null)
        {
            m_SubscribedSocket.OnDidAttachInChildren -= OnStackChanged;
            m_SubscribedSocket.OnDidDetachInChildren -= OnStackChanged;
        }
        m_SubscribedSocket = null;
    }

    void OnDidApplyAnchor(IAnchor anchor)
    {
        var dock = anchor.Dock;
        var socket = Socket;
        if (dock == null || socket == null) return;
        // Runs after the anchor has been applied, so the socket takes the dock's rotation
        // directly, whatever share of it the anchor itself tracks.
        socket.Transform.Rotation = dock.Transform.Rotation;
    }

    void OnStackChanged(Socket socket, ISocketable piece)
    {
        var own = Socket;
        if (own == null) return;
        // The count comes from this rig's own socket, not from the one in the event, and is read
        // afresh, so the same handler serves both growing and shrinking stacks.
        int n = own.NestedChildCount;
        // Capture the unloaded values before the first change writes over them.
        _ = RotatableLength;
        _ = RotatableMass;
        _ = StretchableMass;
        UpdateRotatableLength(n);
        UpdateRotatableMass(n);
        UpdateStretchableMass(n);
    }
}

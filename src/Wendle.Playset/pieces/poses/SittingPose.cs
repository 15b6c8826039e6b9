using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Rigs;

/// <summary>
/// A pose a creature takes while seated: it follows its piece's socketable, takes the pose when the piece snaps
/// in by its butt and drops it whenever the piece is taken out.
/// </summary>
public abstract class SittingPose : Behaviour
{
    Component? m_Piece;
    Socketable? m_Subscribed;

    public ISocketable? Piece
    {
        get
        {
            if (!m_Piece.Exists()) m_Piece = GetComponentInParent<ISocketable>() as Component;
            return m_Piece as ISocketable;
        }
    }

    public Socketable? Socketable => SocketableUtil.GetSocketable(Piece);

    private protected abstract void Sit();

    private protected abstract void Stand();

    protected override void OnEnable()
    {
        Unsubscribe();
        var socketable = Socketable;
        if (socketable == null) return;
        socketable.OnDidAttach += OnDidAttach;
        socketable.OnDidDetach += OnDidDetach;
        m_Subscribed = socketable;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnDidAttach -= OnDidAttach;
        m_Subscribed.OnDidDetach -= OnDidDetach;
        m_Subscribed = null;
    }

    void OnDidAttach(Socket socket, Socketable socketable)
    {
        if (PoseUtil.SnapsBy<ButtAnchor>(socket)) Sit();
    }

    void OnDidDetach(Socket socket, Socketable socketable) => Stand();
}

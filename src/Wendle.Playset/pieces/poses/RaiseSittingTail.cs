using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Rigs;

/// <summary>A seated creature lifts its tail and narrows its swing; taken out, both come back.</summary>
public class RaiseSittingTail : Behaviour
{
    [Serialized] float m_RaiseAngle;
    [Serialized] float m_RangeScale;
    Component? m_Piece;
    RotationSpring? m_RotationSpring;
    public bool IsRaised;
    float m_SavedLimit;
    Socketable? m_Subscribed;

    public float RaiseAngle { get => m_RaiseAngle; set => m_RaiseAngle = value; }
    public float RangeScale { get => m_RangeScale; set => m_RangeScale = value; }

    public ISocketable? Piece
    {
        get
        {
            if (!m_Piece.Exists()) m_Piece = GetComponentInParent<ISocketable>() as Component;
            return m_Piece as ISocketable;
        }
    }

    public Socketable? Socketable => SocketableUtil.GetSocketable(Piece);

    public RotationSpring? RotationSpring => m_RotationSpring.Exists() ? m_RotationSpring : m_RotationSpring = GetComponentInChildren<RotationSpring>();

    public void Raise()
    {
        var spring = RotationSpring;
        if (spring == null || IsRaised) return;
        m_SavedLimit = spring.RotationLimit;
        spring.RestAngle += m_RaiseAngle;
        spring.RotationLimit *= m_RangeScale;
        IsRaised = true;
    }

    public void Lower()
    {
        var spring = RotationSpring;
        if (spring == null || !IsRaised) return;
        spring.RestAngle -= m_RaiseAngle;
        // A scale of 0 cannot be divided back out: restore the limit the raise found.
        spring.RotationLimit = m_RangeScale == 0f ? m_SavedLimit : spring.RotationLimit / m_RangeScale;
        IsRaised = false;
    }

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
        if (PoseUtil.SnapsBy<ButtAnchor>(socket)) Raise();
    }

    void OnDidDetach(Socket socket, Socketable socketable) => Lower();
}

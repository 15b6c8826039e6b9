using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Rigs;

/// <summary>A seated creature tilts its legs outward; taken out of the seat, they come back to 0.</summary>
public class TiltSittingLegs : Behaviour
{
    [Serialized] float m_TiltAngle;
    Component? m_Piece;
    RotationSpring[]? m_Springs;
    RotatingMotionReactor[]? m_MotionReactors;
    MeshRenderer[]? m_Renderers;
    Socketable? m_Subscribed;

    public float TiltAngle { get => m_TiltAngle; set => m_TiltAngle = value; }

    public ISocketable? Piece
    {
        get
        {
            if (!m_Piece.Exists()) m_Piece = GetComponentInParent<ISocketable>() as Component;
            return m_Piece as ISocketable;
        }
    }

    public Socketable? Socketable => SocketableUtil.GetSocketable(Piece);

    public RotationSpring[] Springs => m_Springs ??= GetComponentsInChildren<RotationSpring>();

    public RotatingMotionReactor[] MotionReactors => m_MotionReactors ??= GetComponentsInChildren<RotatingMotionReactor>();

    public MeshRenderer[] Renderers => m_Renderers ??= GetComponentsInChildren<MeshRenderer>();

    /// <summary>The legs component of exactly this piece, not of one stacked on it.</summary>
    public static TiltSittingLegs? FindInstance(ISocketable? piece)
    {
        var socketable = SocketableUtil.GetSocketable(piece);
        var found = socketable?.GetComponentInChildren<TiltSittingLegs>();
        return found != null && ReferenceEquals(found.Piece, piece) ? found : null;
    }

    public void Tilt()
    {
        var body = Piece?.Moveable;
        if (body == null) return;
        float x = body.Position.X;
        foreach (var spring in Springs)
        {
            var arm = spring.Rotatable;
            if (arm == null) continue;
            float side = arm.Position.X - x;
            spring.RestAngle = (side >= 0f ? 1f : -1f) * m_TiltAngle;
        }
    }

    public void Untilt()
    {
        foreach (var spring in Springs) spring.RestAngle = 0f;
    }

    public void Lock()
    {
        foreach (var spring in Springs)
        {
            var arm = spring.Rotatable;
            if (arm == null) continue;
            arm.AngularVelocity = 0f;
            arm.Degrees = spring.RestAngle;
        }
        foreach (var reactor in MotionReactors) reactor.Enabled = false;
    }

    public void Unlock()
    {
        foreach (var reactor in MotionReactors) reactor.Enabled = true;
    }

    public void Hide()
    {
        foreach (var r in Renderers) r.Enabled = false;
    }

    public void Show()
    {
        foreach (var r in Renderers) r.Enabled = true;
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
        if (PoseUtil.SnapsBy<ButtAnchor>(socket)) Tilt();
    }

    void OnDidDetach(Socket socket, Socketable socketable) => Untilt();
}

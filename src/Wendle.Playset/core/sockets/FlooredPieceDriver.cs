using Engine;
using WendlePlayset.Core;
using WendlePlayset.Parallax;

namespace WendlePlayset.Sockets;

/// <summary>Slides the pieces lying on a floor, slowing them by friction and keeping them in the pannable range at the floor's depth.</summary>
public class FlooredPieceDriver : PieceDriver
{
    [Serialized] float m_BoundaryBounciness;
    [Serialized] float m_Friction;
    ParallaxTransform? m_ParallaxTransform;

    public float BoundaryBounciness
    {
        get => m_BoundaryBounciness;
        set => m_BoundaryBounciness = Math.Clamp(value, 0f, 1f);
    }

    public float Friction
    {
        get => m_Friction;
        set => m_Friction = Math.Clamp(value, 0f, 1f);
    }

    public ParallaxTransform? ParallaxTransform
        => m_ParallaxTransform.Exists() ? m_ParallaxTransform : m_ParallaxTransform = GetComponentInParent<ParallaxTransform>();

    public override void UpdateDriver()
    {
        var confiner = Confiner;
        var socket = Socket;
        if (confiner == null || socket == null) return;
        // A floor outside any parallax layer lies at depth 0, the pan's own plane.
        var boundary = confiner.CalculateBoundary(ParallaxTransform?.ParallaxDepth ?? 0f);
        socket.GetContents(m_Pieces);
        foreach (var piece in m_Pieces)
        {
            var body = MoveableUtil.GetMoveable(piece);
            if (body == null || HasFailed(piece)) continue;
            try
            {
                body.Velocity *= 1f - m_Friction;
                confiner.ApplyConfiner(piece, boundary, m_BoundaryBounciness);
                body.ApplyVelocity();
            }
            catch (Exception ex) { Fail(piece, ex); }
        }
        m_Pieces.Clear();
    }
}

/*
 * Runs one pass over the pieces in the falling socket: confine to the pannable range, apply the
 * dropper, adjust the velocity of off-screen pieces, then look for a floor. The confiner, dropper,
 * floorer and socket are all required, while the discarder is optional and brings the off-screen
 * rules with it. An exception from one piece goes to Fail, and later passes then leave that piece
 * out.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;

namespace WendlePlayset.Sockets;

/// <summary>Lets each dropped piece fall inside the pannable range until a floor catches it; off screen it is slowed and pulled down harder.</summary>
public class DroppedPieceDriver : PieceDriver
{
    [Serialized] Dropper? m_Dropper;
    [Serialized] Floorer? m_Floorer;
    [Serialized] float m_BoundaryBounciness;
    [Serialized] float m_OffscreenFriction;
    [Serialized] float m_OffscreenGravityScale = 1f;
    TossedPieceDiscarder? m_Discarder;

    public Dropper? Dropper
    {
        get => m_Dropper.Exists() ? m_Dropper : null;
        set => m_Dropper = value;
    }

    public Floorer? Floorer
    {
        get => m_Floorer.Exists() ? m_Floorer : null;
        set => m_Floorer = value;
    }

    public float BoundaryBounciness
    {
        get => m_BoundaryBounciness;
        set => m_BoundaryBounciness = Math.Clamp(value, 0f, 1f);
    }

    public float OffscreenFriction
    {
        get => m_OffscreenFriction;
        set => m_OffscreenFriction = Math.Clamp(value, 0f, 1f);
    }

    public float OffscreenGravityScale
    {
        get => m_OffscreenGravityScale;
        set => m_OffscreenGravityScale = Math.Clamp(value, 1f, 10f);
    }

    /// <summary>The discarder on the driver's own object.</summary>
    public TossedPieceDiscarder? Discarder => m_Discarder.Exists() ? m_Discarder : m_Discarder = GetComponent<TossedPieceDiscarder>();

    public override void UpdateDriver()
    {
        var confiner = Confiner;
        var dropper = Dropper;
        var floorer = Floorer;
        var socket = Socket;
        if (confiner == null || dropper == null || floorer == null || socket == null) return;
        // Depth 0 is the pan's own plane; the boundary is worked out once and serves all the
        // pieces of this pass.
        var boundary = confiner.CalculateBoundary(0f);
        var discarder = Discarder;
        socket.GetContents(m_Pieces);
        foreach (var piece in m_Pieces)
        {
            if (HasFailed(piece)) continue;
            try
            {
                // The discarder only records tossed pieces; it never asks for one to be skipped.
                if (discarder != null && discarder.ApplyDiscarder(piece)) continue;
                confiner.ApplyConfiner(piece, boundary, m_BoundaryBounciness);
                dropper.ApplyDropper(piece);
                var body = MoveableUtil.GetMoveable(piece);
                if (body != null && discarder != null)
                {
                    var v = body.Velocity;
                    if (discarder.IsOffscreenSide(piece))
                    {
                        // Past a side, sideways speed is braked and extra gravity is added to
                        // whatever the dropper did. With friction 0.25, an X speed of 8 becomes 6;
                        // with a scale of 2, twice the dropper's gravity is added.
                        v.X *= 1f - m_OffscreenFriction;
                        v += dropper.Gravity * m_OffscreenGravityScale;
                        body.Velocity = v;
                    }
                    else if (v.Y > 0f && discarder.IsOffscreenTop(piece))
                    {
                        // Above the top, a rising piece alone is braked: at friction 0.5 an upward
                        // 4 becomes 2, and a falling piece keeps its speed. A piece that is also
                        // past a side took the branch above instead.
                        v.Y *= 1f - m_OffscreenFriction;
                        body.Velocity = v;
                    }
                }
                // Comes last so that the floorer sees the velocity as adjusted above; pieces that
                // are not IFloorable skip it.
                if (piece is IFloorable floorable) floorer.ApplyFloorer(floorable);
            }
            catch (Exception ex) { Fail(piece, ex); }
        }
        m_Pieces.Clear();
    }
}

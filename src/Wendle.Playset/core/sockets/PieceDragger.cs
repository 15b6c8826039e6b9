/*
 * Moves the pieces in the grabbed socket once per pass. Drag works out a velocity toward the
 * finger, trims it against the pannable range and the floor, and applies it; the floorer then
 * updates the piece's floor. A piece that throws goes to Fail and is left out of later passes.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;

namespace WendlePlayset.Sockets;

/// <summary>Pulls each held piece toward its finger, never past the pannable range nor into the floor under it.</summary>
public class PieceDragger : PieceDriver
{
    [Serialized] Dragger? m_Dragger;
    [Serialized] Floorer? m_Floorer;

    public Dragger? Dragger
    {
        get => m_Dragger.Exists() ? m_Dragger : null;
        set => m_Dragger = value;
    }

    public Floorer? Floorer
    {
        get => m_Floorer.Exists() ? m_Floorer : null;
        set => m_Floorer = value;
    }

    public override void UpdateDriver()
    {
        var confiner = Confiner;
        var dragger = Dragger;
        var floorer = Floorer;
        var socket = Socket;
        if (confiner == null || dragger == null || floorer == null || socket == null)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} {2} {3}", confiner, dragger, floorer, socket), this);
            return;
        }
        var boundary = confiner.CalculateBoundary(0f);
        socket.GetContents(m_Pieces);
        foreach (var piece in m_Pieces)
        {
            if (HasFailed(piece)) continue;
            try
            {
                Drag(piece, dragger, boundary);
                if (piece is IFloorable floorable) floorer.ApplyFloorer(floorable);
            }
            catch (Exception ex) { Fail(piece, ex); }
        }
        m_Pieces.Clear();
    }

    static void Drag(ISocketable piece, Dragger dragger, Vector2 boundary)
    {
        var body = MoveableUtil.GetMoveable(piece);
        if (body == null) return;
        var v = Dragger.CalculateDragVelocity(piece, dragger.Stiffness);
        float next = body.Position.X + v.X;
        // The boundary's X is the left limit and its Y the right one. With limits -5 and 5, a
        // piece at 4 moving by 3 would reach 7, so -2 is added and it stops at 5.
        v.X += MathF.Max(0f, boundary.X - next) + MathF.Min(boundary.Y - next, 0f);
        var floor = FloorableUtil.GetFloorSegment(piece);
        if (floor != null)
        {
            var point = floor.GetFloorAt(body.Position.X);
            float d = Vector2.Dot(v, point.Normal);
            // Removes just the part of the velocity that points into the floor, so the piece
            // slides along it. With normal (0, 1), a velocity of (2, -3) gives d = -3 and becomes
            // (2, 0).
            if (d < 0f) v -= d * point.Normal;
        }
        // The corrected velocity must be stored before ApplyVelocity, which works from the body.
        body.Velocity = v;
        body.ApplyVelocity();
        dragger.DecayGrabOffset(piece);
    }
}

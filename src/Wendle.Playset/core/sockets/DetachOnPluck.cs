/*
 * Watches a held, seated piece and detaches it when the finger's pull passes a set distance.
 * OnSeatedGrab starts the WatchPluck routine, which measures the pull once per pass and calls
 * Detach at the threshold. The routine ends by itself when the piece leaves the socket or the
 * touch changes, so a release needs no cancelling and only raises OnRelease.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendleTouch;

namespace WendlePlayset.Sockets;

/// <summary>A seated piece leaves its socket once pulled far enough from where the finger took hold, optionally along one line.</summary>
public class DetachOnPluck : SeatWatcher
{
    public event Action<Grabbable, Touch>? OnGrab;
    public event Action<Grabbable, Touch>? OnRelease;
    public event Action<Socket, ISocketable>? OnDetach;

    [Serialized] Transform? m_CoordinateSpace;
    [Serialized] bool m_IsDirectional;
    [Serialized] float m_Direction;
    [Serialized] float m_Distance;

    public Transform? CoordinateSpace
    {
        get => m_CoordinateSpace;
        set => m_CoordinateSpace = value;
    }

    public bool IsDirectional
    {
        get => m_IsDirectional;
        set => m_IsDirectional = value;
    }

    /// <summary>Degrees from the frame's x axis, counter-clockwise.</summary>
    public float Direction
    {
        get => m_Direction;
        set => m_Direction = value;
    }

    public float Distance
    {
        get => m_Distance;
        set => m_Distance = value;
    }

    protected override bool WatchesGrab => true;

    protected override bool WatchesRelease => true;

    protected override void OnSeatedGrab(ISocketable piece, Grabbable grabbable, Touch touch)
    {
        // The routine tells its touch from a later one by the record.
        touch.Keep();
        // The socket is captured at the grab, so the routine keeps checking the one the piece sat
        // in then.
        StartRoutine(WatchPluck(Socket, piece, grabbable, touch));
        OnGrab?.Invoke(grabbable, touch);
    }

    protected override void OnSeatedRelease(ISocketable piece, Grabbable grabbable, Touch touch) => OnRelease?.Invoke(grabbable, touch);

    public override void Detach(Socket? socket, ISocketable piece)
    {
        DetacherUtil.Detach(socket, piece);
        // Raised after the detach call, and skipped when there is no socket to report.
        if (socket != null) OnDetach?.Invoke(socket, piece);
    }

    IEnumerator WatchPluck(Socket? socket, ISocketable piece, Grabbable grabbable, Touch touch)
    {
        yield return null;
        while (socket.Exists() && socket!.Contains(piece) && grabbable.Exists() && ReferenceEquals(grabbable.Touch, touch))
        {
            // Subtracting the grab offset makes the pull zero at the point where the finger took
            // hold, wherever on the piece that was.
            var pull = grabbable.TouchPosition - grabbable.Position - grabbable.GrabOffset;
            if (m_IsDirectional)
            {
                var x = m_CoordinateSpace.Exists() ? m_CoordinateSpace!.TransformDirection(Vector3.UnitX) : Vector3.UnitX;
                float turn = m_Direction * Rotatable.DegToRad;
                // Turns the frame's x axis by the direction, using x and y only. With the plain x
                // axis and 90 degrees the axis is (0, 1), so a pull of (0.3, 0.2) counts as (0,
                // 0.2).
                var axis = new Vector2(x.X * MathF.Cos(turn) - x.Y * MathF.Sin(turn), x.X * MathF.Sin(turn) + x.Y * MathF.Cos(turn)).Normalized();
                pull = Vector2.Dot(pull, axis) * axis;
            }
            // Squared lengths ignore sign, so a directional pull counts both ways along the line.
            // The comparison is strict: at distance 0 the finger must still move.
            if (Enabled && pull.LengthSquared() > m_Distance * m_Distance)
            {
                Detach(socket, piece);
                yield break;
            }
            yield return null;
        }
    }
}

using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;

namespace Dwellton.Content.Playset;

/// <summary>
/// Runs the yard once per frame, late in the frame, until the playset run loop replaces it: the springs and the
/// swing, then the pieces of the hand, the air and the grass (held ones follow the finger, falling ones drop onto the
/// grass, floored ones slide with friction), then the socket and spot managers.
/// </summary>
public sealed class YardStepper : Behaviour
{
    [Serialized] Dragger? m_Dragger;
    [Serialized] Dropper? m_Dropper;
    [Serialized] Socket? m_Hand;
    [Serialized] Socket? m_Air;
    [Serialized] List<Floorer?> m_Floorers = new();
    [Serialized] float m_Friction = 0.04f;
    [Serialized] float m_LeftEdge = -8.6f;
    [Serialized] float m_RightEdge = 8.6f;
    [Serialized] float m_EdgeBounciness = 0.5f;
    RotationSpring[] m_RotationSprings = Array.Empty<RotationSpring>();
    StretchSpring[] m_StretchSprings = Array.Empty<StretchSpring>();
    ScaleSpring[] m_ScaleSprings = Array.Empty<ScaleSpring>();
    Pendulum[] m_Pendulums = Array.Empty<Pendulum>();
    readonly List<ISocketable> m_Pieces = new();

    public Dragger? Dragger { get => m_Dragger; set => m_Dragger = value; }
    public Dropper? Dropper { get => m_Dropper; set => m_Dropper = value; }
    public Socket? Hand { get => m_Hand; set => m_Hand = value; }
    public Socket? Air { get => m_Air; set => m_Air = value; }
    public List<Floorer?> Floorers => m_Floorers;

    /// <summary>Loose pieces stay between these x values (the yard's edges) and bounce back off them.</summary>
    public float LeftEdge { get => m_LeftEdge; set => m_LeftEdge = value; }
    public float RightEdge { get => m_RightEdge; set => m_RightEdge = value; }

    /// <summary>Share of a floored piece's velocity lost per frame.</summary>
    public float Friction { get => m_Friction; set => m_Friction = Math.Clamp(value, 0f, 1f); }

    protected override void OnStart()
    {
        m_RotationSprings = GetComponentsInChildren<RotationSpring>();
        m_StretchSprings = GetComponentsInChildren<StretchSpring>();
        m_ScaleSprings = GetComponentsInChildren<ScaleSpring>();
        m_Pendulums = GetComponentsInChildren<Pendulum>();
    }

    protected override void OnLateUpdate()
    {
        foreach (var s in m_RotationSprings) s.ApplySpring();
        foreach (var s in m_StretchSprings) s.ApplySpring();
        foreach (var s in m_ScaleSprings) s.ApplySpring();
        foreach (var p in m_Pendulums) p.ApplyPendulum();
        StepHand();
        StepAir();
        StepGrass();
        SpotManager.Instance?.UpdateDrivers();
        SocketManager.Instance?.UpdateDrivers();
    }

    void StepHand()
    {
        if (!m_Hand.Exists() || !m_Dragger.Exists()) return;
        m_Hand!.GetContents(m_Pieces);
        foreach (var piece in m_Pieces)
        {
            var body = piece.Moveable;
            if (!body.Exists()) continue;
            var v = Dragger.CalculateDragVelocity(piece, m_Dragger!.Stiffness);
            // The part of the pull that goes into the floor under the piece is dropped.
            var floor = FloorableUtil.GetFloorSegment(piece);
            if (floor != null)
            {
                var p = floor.GetFloorAt(body!.Position.X);
                float d = Vector2.Dot(v, p.Normal);
                if (!p.IsEmpty && d < 0f) v -= d * p.Normal;
            }
            body!.Velocity = v;
            body.ApplyVelocity();
            m_Dragger.DecayGrabOffset(piece);
            Floor(piece);
        }
    }

    void StepAir()
    {
        if (!m_Air.Exists() || !m_Dropper.Exists()) return;
        m_Air!.GetContents(m_Pieces);
        var discarder = m_Air.GetComponent<TossedPieceDiscarder>();
        foreach (var piece in m_Pieces)
        {
            discarder?.ApplyDiscarder(piece);
            KeepInside(piece);
            m_Dropper!.ApplyDropper(piece);
            Floor(piece);
        }
    }

    void StepGrass()
    {
        foreach (var floorer in m_Floorers)
        {
            var socket = SocketUtil.GetSocket(floorer?.Floor);
            if (socket == null) continue;
            socket.GetContents(m_Pieces);
            foreach (var piece in m_Pieces)
            {
                var body = piece.Moveable;
                if (!body.Exists()) continue;
                body!.Velocity *= 1f - m_Friction;
                KeepInside(piece);
                body.ApplyVelocity();
            }
        }
    }

    /// <summary>Until the pan's confiner is in the yard: a piece at an edge is put back and its outward speed turned round.</summary>
    void KeepInside(ISocketable piece)
    {
        var body = piece.Moveable;
        if (!body.Exists()) return;
        var p = body!.Position;
        var v = body.Velocity;
        if (p.X < m_LeftEdge && v.X < 0f || p.X > m_RightEdge && v.X > 0f)
        {
            body.Velocity = new Vector2(-v.X * m_EdgeBounciness, v.Y);
            body.Position = new Vector2(Math.Clamp(p.X, m_LeftEdge, m_RightEdge), p.Y);
        }
    }

    void Floor(ISocketable piece)
    {
        if (piece is not IFloorable floorable) return;
        foreach (var floorer in m_Floorers)
        {
            if (FloorableUtil.IsFloored(floorable)) return;
            floorer?.ApplyFloorer(floorable);
        }
    }
}

/*
 * Moves an object along one axis so that it lines up with a screen edge, leaving its other
 * coordinates alone. The edge is converted to world space at the depth of the object's root, and
 * the result is kept as an offset from that root.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>At start, puts its object's x (Left, Right) or y (Up, Down) on that edge of the screen, as the game camera sees it.</summary>
public class PositionScreenEdgeAdjuster : Behaviour
{
    [Serialized] ScreenEdge m_Edge;
    Transform? m_RootParent;
    Camera? m_Camera;

    public ScreenEdge Edge { get => m_Edge; set => m_Edge = value; }

    public Vector3 OriginalPosition { get; set; }

    protected override void OnStart() => AdjustPosition();

    public void AdjustPosition()
    {
        m_RootParent ??= Transform.Root;
        m_Camera ??= GameCamera.Find()?.Camera;
        var p = Transform.Position;
        // Recorded before the camera check, so it is set even when nothing moves; a repeated call
        // records the already adjusted position.
        OriginalPosition = p;
        if (m_Camera == null) return;
        var r = m_RootParent.Position;
        var o = p - r;
        var s = m_Camera.WorldToScreenPoint(r);
        float depth = r.Z - m_Camera.Transform.Position.Z;
        switch (m_Edge)
        {
            // With the root at x = 2 and the edge at x = -5, the offset is -7 and the final x is
            // -5.
            case ScreenEdge.Left: o.X = m_Camera.ScreenToWorldPoint(new Vector3(0f, s.Y, depth)).X - r.X; break;
            case ScreenEdge.Right: o.X = m_Camera.ScreenToWorldPoint(new Vector3(Screen.Width, s.Y, depth)).X - r.X; break;
            case ScreenEdge.Up: o.Y = m_Camera.ScreenToWorldPoint(new Vector3(s.X, Screen.Height, depth)).Y - r.Y; break;
            case ScreenEdge.Down: o.Y = m_Camera.ScreenToWorldPoint(new Vector3(s.X, 0f, depth)).Y - r.Y; break;
        }
        Transform.Position = r + o;
    }
}

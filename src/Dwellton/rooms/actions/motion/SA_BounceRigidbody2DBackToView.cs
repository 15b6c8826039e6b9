using System.Numerics;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>Puts a body that flew off to the side back on the view's edge and sends it back in, slower.</summary>
public class SA_BounceRigidbody2DBackToView : StateAction
{
    Rigidbody2D? m_Body;
    GameCamera? m_GameCamera;
    bool m_Searched, m_CameraSearched;

    public override void Run()
    {
        var body = Lookup.InParents(this, ref m_Body, ref m_Searched);
        if (!m_CameraSearched) { m_CameraSearched = true; m_GameCamera = GameCamera.Find(); }
        var camera = m_GameCamera.Exists() ? m_GameCamera.Camera : null;
        if (body == null || camera == null) return;
        var t = body.Transform;
        var viewport = camera.WorldToViewportPoint(t.Position);
        var edge = camera.ViewportToWorldPoint(new Vector3(viewport.X > 1f ? 1f : 0f, 0f, 0f));
        var p = t.Position;
        t.Position = new Vector3(edge.X, p.Y, p.Z);
        var v = body.Velocity;
        body.Velocity = new Vector2(-0.5f * v.X, v.Y);
    }
}

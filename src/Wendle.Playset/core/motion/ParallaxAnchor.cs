using System.Numerics;
using Engine;
using WendlePlayset.Parallax;

namespace WendlePlayset.Core;

/// <summary>
/// Glues a body to a point of a parallax layer: each time the layer is re-projected the body jumps to its point and
/// reports a share of the jump as velocity, so whatever reacts to the body's motion sees the pan as motion.
/// </summary>
public class ParallaxAnchor : Behaviour, IMoveable
{
    public event Action<ParallaxAnchor>? OnDidApplyAnchor;

    [Serialized] ParallaxTransform? m_Dock;
    [Serialized] float m_MotionScale = 1f;
    Moveable? m_Moveable;
    Action<ParallaxTransform>? m_OnDidParallax;

    public Vector2 AnchorPoint { get; set; }

    public ParallaxTransform? Dock
    {
        get => m_Dock;
        set => m_Dock = value;
    }

    public float MotionScale
    {
        get => m_MotionScale;
        set => m_MotionScale = value;
    }

    public Moveable? Moveable
    {
        get
        {
            if (!m_Moveable.Exists()) m_Moveable = GetComponent<Moveable>() ?? SceneObject.AddComponent<Moveable>();
            return m_Moveable;
        }
    }

    protected override void OnEnable()
    {
        var body = Moveable;
        if (m_Dock.Exists() && body != null)
        {
            var local = m_Dock!.Transform.InverseTransformPoint(new Vector3(body.Position, body.Transform.Position.Z));
            AnchorPoint = new Vector2(local.X, local.Y);
        }
        if (!m_Dock.Exists()) return;
        m_OnDidParallax ??= _ => ApplyAnchor();
        m_Dock!.OnDidParallax -= m_OnDidParallax;
        m_Dock.OnDidParallax += m_OnDidParallax;
    }

    protected override void OnDisable()
    {
        if (m_Dock.Exists() && m_OnDidParallax != null) m_Dock!.OnDidParallax -= m_OnDidParallax;
    }

    /// <summary>Puts the body back on its point of the dock.</summary>
    public void ApplyAnchor()
    {
        var body = Moveable;
        if (!m_Dock.Exists() || body == null) return;
        var point = m_Dock!.Transform.TransformPoint(new Vector3(AnchorPoint, 0f));
        var jump = new Vector2(point.X, point.Y) - body.Position;
        body.Velocity = m_MotionScale * jump;
        body.Position += jump;
        OnDidApplyAnchor?.Invoke(this);
    }
}

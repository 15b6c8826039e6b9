using System.Numerics;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>Keeps a friend's shadow on the floor under its hips, smaller and fainter as the hips rise.</summary>
public class FloorShadow : Behaviour
{
    [Serialized] Transform? m_Follow;
    [Serialized] float m_RestHeight = -1f;

    public Transform? Follow { get => m_Follow; set => m_Follow = value; }

    protected override void OnLateUpdate()
    {
        if (!m_Follow.Exists() || Transform.Parent == null) return;
        var local = Transform.Parent.InverseTransformPoint(m_Follow.Position);
        if (m_RestHeight < 0f) m_RestHeight = local.Y;
        float lift = MathF.Max(0f, local.Y - m_RestHeight);
        float scale = Math.Clamp(1f - lift * 0.6f, 0.5f, 1f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, p.Y, p.Z);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}

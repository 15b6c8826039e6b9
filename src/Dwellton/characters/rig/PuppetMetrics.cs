/*
 * Holds a character's body measures behind IPuppetMetrics, which PuppetMaster looks up among its
 * children, so readers depend on the interface and not on this component.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Puppet;

public interface IPuppetMetrics
{
    Vector2 HipsRadius { get; }
    Vector2 HipsOffset { get; }
    /// <summary>
    /// The measures are local to this transform; convert through it before comparing them with
    /// world positions.
    /// </summary>
    Transform MetricTransform { get; }
    Vector2 MidShoulderOffset { get; }
}

/// <summary>The character's body measures, in the local space of the metrics object.</summary>
public class PuppetMetrics : Behaviour, IPuppetMetrics
{
    [Serialized] Vector2 m_HipsRadius = new(0.5f, 0.3f);
    [Serialized] Vector2 m_HipsOffset;
    /// <summary>
    /// Only stored here and handed out through GizmoColor; no measure depends on it.
    /// </summary>
    [Serialized] Color m_GizmoColor = Color.White;
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] Vector2 m_MidShoulderOffset;

    public Vector2 HipsRadius { get => m_HipsRadius; set => m_HipsRadius = value; }
    public Vector2 HipsOffset { get => m_HipsOffset; set => m_HipsOffset = value; }
    public Transform MetricTransform => Transform;
    public Vector2 MidShoulderOffset { get => m_MidShoulderOffset; set => m_MidShoulderOffset = value; }
    public PuppetMaster? Puppet { get => m_Puppet; set => m_Puppet = value; }
    public Color GizmoColor { get => m_GizmoColor; set => m_GizmoColor = value; }
}

using System.Numerics;
using Engine;

namespace WendlePlayset.Parallax;

/// <summary>
/// A pinhole projection of the parallax plane onto the scene: the deeper a point, the closer it sits to the focal
/// point. Its own node's negated parallax position is where the view stands.
/// </summary>
public class ParallaxProjector : Behaviour
{
    const float MinDistance = 0.001f;

    [Serialized] float m_FocalLength = 1f;
    [Serialized] Vector2 m_FocalPoint;
    [Serialized] ParallaxTransform? m_ParallaxTransform;

    public float FocalLength => m_FocalLength;

    public Vector2 FocalPoint => m_FocalPoint;

    public ParallaxTransform? ParallaxTransform
    {
        get
        {
            if (!m_ParallaxTransform.Exists()) m_ParallaxTransform = GetComponent<ParallaxTransform>();
            return m_ParallaxTransform;
        }
    }

    /// <summary>Where the view stands on the parallax plane.</summary>
    public Vector2 ParallaxPosition
    {
        get
        {
            var node = ParallaxTransform;
            return node == null ? Vector2.Zero : -node.ParallaxPosition;
        }
        set
        {
            var node = ParallaxTransform;
            if (node == null) return;
            node.ParallaxPosition = -value;
            node.ApplyParallaxPosition();
        }
    }

    /// <summary>Authoring setter for content builders, which have no editor to set the two values.</summary>
    public void Configure(float focalLength, Vector2 focalPoint)
    {
        m_FocalLength = focalLength;
        m_FocalPoint = focalPoint;
    }

    public float CalculateDistance(float parallaxDepth) => MathF.Max(MinDistance, m_FocalLength + parallaxDepth);

    public float CalculateParallaxRatio(float parallaxDepth) => m_FocalLength / CalculateDistance(parallaxDepth);

    public float CalculateInverseParallaxRatio(float parallaxDepth) => CalculateDistance(parallaxDepth) / m_FocalLength;

    public Vector2 ProjectPoint(Vector2 parallaxPoint, float parallaxDepth)
        => m_FocalPoint + parallaxPoint * CalculateParallaxRatio(parallaxDepth);

    public Vector2 ProjectVector(Vector2 parallaxVector, float parallaxDepth)
        => parallaxVector * CalculateParallaxRatio(parallaxDepth);

    public Vector2 InverseProjectPoint(Vector2 projectedPoint, float parallaxDepth)
        => (projectedPoint - m_FocalPoint) * CalculateInverseParallaxRatio(parallaxDepth);

    public Vector2 InverseProjectVector(Vector2 projectedVector, float parallaxDepth)
        => projectedVector * CalculateInverseParallaxRatio(parallaxDepth);
}

using Engine;

namespace WendleUtils;

/// <summary>A component that makes its object an element of a <see cref="WendleUtils.DepthGroup"/>.</summary>
public class DepthGroupElement : Behaviour, IDepthGroupElement
{
    Transform? m_Transform;

    /// <summary>The group the element belongs to; none until a group adds it.</summary>
    public DepthGroup? DepthGroup { get; set; }

    Transform IDepthGroupElement.Transform => m_Transform ??= Transform;
}

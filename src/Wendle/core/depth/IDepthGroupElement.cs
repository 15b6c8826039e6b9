using Engine;

namespace WendleUtils;

/// <summary>Something a <see cref="DepthGroup"/> can stack: it remembers its group and offers its placement.</summary>
public interface IDepthGroupElement
{
    DepthGroup? DepthGroup { get; set; }

    /// <summary>The element's own placement: its position in the scene and its parent object.</summary>
    Transform Transform { get; }
}

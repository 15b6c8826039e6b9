using Engine;

namespace Dwellton;

/// <summary>Marks a place on a scoop's picture.</summary>
public class IcecreamBallSprinklePosition : Behaviour
{
    Transform? m_Transform;

    public Transform CachedTransform => m_Transform ??= Transform;
}

using Engine;

namespace Dwellton;

/// <summary>Marks the colliders below it as the floor for the floor trigger filter.</summary>
public class FloorCollision : Behaviour
{
    Transform? m_Transform;

    public Transform CachedTransform => m_Transform ??= Transform;
}

using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>Counts a trigger contact only with a collider under a <see cref="FloorCollision"/>.</summary>
public class TriggerCheckCondition_Floor : Behaviour, ITriggerCheckCondition
{
    Transform? m_Transform;

    public Transform CachedTransform => m_Transform ??= Transform;

    public bool CheckTrigger(Collider2D trigger) => trigger.Exists() && trigger.GetComponentInParent<FloorCollision>(true) != null;
}

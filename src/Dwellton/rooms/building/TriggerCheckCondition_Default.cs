/*
 * Accepts whatever collider it is handed, null included, and keeps its transform after the first
 * read.
 */
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>Counts every trigger contact.</summary>
public class TriggerCheckCondition_Default : Behaviour, ITriggerCheckCondition
{
    Transform? m_Transform;

    public Transform CachedTransform => m_Transform ??= Transform;

    public bool CheckTrigger(Collider2D trigger) => true;
}

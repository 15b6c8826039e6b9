using Engine;

namespace Dwellton.Utils;

/// <summary>Whether a trigger contact with <paramref name="trigger"/> counts; the rooms' trigger flag asks every one on its object.</summary>
public interface ITriggerCheckCondition
{
    bool CheckTrigger(Collider2D trigger);
}

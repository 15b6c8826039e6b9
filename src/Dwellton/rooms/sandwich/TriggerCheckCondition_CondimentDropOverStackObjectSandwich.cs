using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>A drop's trigger counts only an ingredient; the one found is kept for the action that dresses it.</summary>
public class TriggerCheckCondition_CondimentDropOverStackObjectSandwich : Behaviour, ITriggerCheckCondition
{
    SandwichStackObject? m_Found;

    public SandwichStackObject? StackObject_Sandwich { get => RoomCopy.Alive(m_Found); set => m_Found = value; }

    public bool CheckTrigger(Collider2D trigger)
    {
        var item = trigger.Exists() ? trigger.GetComponentInParent<SandwichStackObject>() : null;
        if (item == null) return false;
        m_Found = item;
        return true;
    }
}

/*
 * Reads the touched ingredient from the trigger condition on the same object, has the drop make
 * its layer and hands that to the ingredient, which returns the amount now held.
 */
using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Turns the landed drop into a condiment layer on the ingredient it touched; a big enough helping splats.</summary>
public class SA_ApplyCondiment : StateAction
{
    public int SplatCondimentAmountNeeded = 2;
    public SceneObject? Prefab_Splat;
    public Transform? At;

    TriggerCheckCondition_CondimentDropOverStackObjectSandwich? m_Condition;
    CondimentDrop? m_Drop;
    bool m_DropSearched;

    public override void Run()
    {
        m_Condition ??= GetComponent<TriggerCheckCondition_CondimentDropOverStackObjectSandwich>();
        if (m_Condition == null)
        {
            Log.Error($"{Name} needs a drop trigger condition on its own object.", this);
            return;
        }
        var drop = Lookup.InParents(this, ref m_Drop, ref m_DropSearched);
        if (drop == null || m_Condition.StackObject_Sandwich is not { } item) return;
        // The layer is made only after an ingredient is found, so a miss leaves no stray copy in
        // the room.
        if (drop.GetNewCondimentObject() is not { } condiment) return;
        int amount = item.AddCondiment(condiment);
        // Plain layers return 0, 1, 2, so by default the third drop splats.
        if (amount >= SplatCondimentAmountNeeded && Prefab_Splat.Exists())
            RoomCopy.Make(Prefab_Splat, this, At.Exists() ? At.Position : Transform.Position).SetActive(true);
    }
}

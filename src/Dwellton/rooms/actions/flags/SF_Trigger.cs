/*
 * Remembers one object at a time: TriggerEnter2D takes it if the slot is free and CheckTrigger
 * agrees, and TriggerExit2D frees the slot. IsActive only asks whether the remembered object still
 * exists.
 */
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Holds the first accepted object that entered its trigger until that object leaves; others are ignored meanwhile.</summary>
public class SF_Trigger : StateFlag, ITriggerController
{
    ITriggerCheckCondition[]? m_Conditions;

    public SceneObject? TriggerAgainstGameObject { get; set; }

    /// <summary>
    /// Collected on first use and then kept, so conditions added to the object afterwards are not
    /// consulted.
    /// </summary>
    public ITriggerCheckCondition[] TriggerCheckConditions => m_Conditions ??= GetComponents<ITriggerCheckCondition>();

    public override bool IsActive => TriggerAgainstGameObject.Exists();

    public bool CheckTrigger(Collider2D colliderAgainst)
    {
        var conditions = TriggerCheckConditions;
        // The first refusal decides; with no conditions at all, everything is accepted.
        for (int i = 0; i < conditions.Length; i++)
            if (!conditions[i].CheckTrigger(colliderAgainst)) return false;
        return true;
    }

    public void TriggerEnter2D(Collider2D? collider, Collider2D colliderAgainst)
    {
        // A destroyed holder no longer blocks the slot, even if its exit was never reported.
        if (TriggerAgainstGameObject.Exists()) return;
        if (CheckTrigger(colliderAgainst)) TriggerAgainstGameObject = colliderAgainst.SceneObject;
    }

    public void TriggerStay2D(Collider2D? collider, Collider2D colliderAgainst) { }

    public void TriggerExit2D(Collider2D? collider, Collider2D colliderAgainst)
    {
        if (ReferenceEquals(TriggerAgainstGameObject, colliderAgainst.SceneObject)) TriggerAgainstGameObject = null;
    }
}

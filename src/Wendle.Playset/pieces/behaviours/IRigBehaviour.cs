namespace WendlePlayset.Rigs.Behaviours;

/// <summary>One thing a creature does: activated, updated once per rig pass while current, deactivated.</summary>
public interface IRigBehaviour
{
    void Activate();

    void Deactivate();

    void UpdateBehaviour();
}

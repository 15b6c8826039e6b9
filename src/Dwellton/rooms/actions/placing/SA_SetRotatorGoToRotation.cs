using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Gives a rotator another object's local rotation, as its goal or at once.</summary>
public class SA_SetRotatorGoToRotation : StateAction
{
    [Serialized] Rotator? m_Rotator;
    public bool ForceRotation;
    public Transform? TargetRotator;

    public Rotator? Rotator { get => Lookup.Alive(m_Rotator); set => m_Rotator = value; }

    public override void Run()
    {
        if (Rotator is not { } rotator || !TargetRotator.Exists()) return;
        var rotation = TargetRotator.LocalRotation;
        if (ForceRotation) rotator.ForceRotation(rotation);
        else rotator.GoToRotation = rotation;
    }
}

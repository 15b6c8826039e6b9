/*
 * Run overwrites the target's local scale with ToScale, unless the target is unset or gone.
 */
using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Sets an object's local scale.</summary>
public class SA_SetTransfromScale : StateAction
{
    public Transform? Target;
    public Vector3 ToScale = Vector3.One;

    public override void Run()
    {
        if (Target.Exists()) Target.LocalScale = ToScale;
    }
}

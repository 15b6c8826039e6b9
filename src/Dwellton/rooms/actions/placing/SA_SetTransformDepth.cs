using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Brings an object to another object's depth, keeping its x and y.</summary>
public class SA_SetTransformDepth : StateAction
{
    public Transform? Move;
    public Transform? Target;

    public override void Run()
    {
        if (!Move.Exists() || !Target.Exists()) return;
        var p = Move.Position;
        Move.Position = new Vector3(p.X, p.Y, Target.Position.Z);
    }
}

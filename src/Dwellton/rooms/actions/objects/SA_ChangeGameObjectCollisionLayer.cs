using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Moves an object to the collision layer its mask names.</summary>
public class SA_ChangeGameObjectCollisionLayer : StateAction
{
    public SceneObject? Target;
    public Engine.LayerMask ToMask;

    public override void Run()
    {
        if (!Target.Exists()) return;
        int mask = ToMask.Value;
        // A mask is a set of layers; only a one-layer mask names the layer to move to.
        if (mask == 0 || (mask & (mask - 1)) != 0)
        {
            Log.Error($"{Target}: the collision-layer mask {mask} must name exactly one layer; the layer stays {Target.Layer}.", this);
            return;
        }
        Target.Layer = BitOperations.TrailingZeroCount((uint)mask);
    }
}

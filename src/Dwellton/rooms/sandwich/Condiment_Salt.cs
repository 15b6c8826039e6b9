/*
 * Places salt grains through the ingredient, which stops adding them once the amount reaches its
 * number of salt places.
 */
using Engine;

namespace Dwellton;

/// <summary>A sprinkle of salt: each helping places three grains.</summary>
public class Condiment_Salt : Condiment
{
    public SceneObject? Prefab;

    public override void Initialize(SandwichStackObject stackObject)
    {
        base.Initialize(stackObject);
        // Needs StackObject, set by the base call.
        AddMoreCondiment();
    }

    public override void AddMoreCondiment()
    {
        for (int i = 0; i < 3; i++)
        {
            StackObject?.AddSalt(Prefab);
            CondimentAmount++;
        }
    }
}

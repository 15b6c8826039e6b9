/*
 * Places pepper grains through the ingredient, which stops adding them once the amount reaches its
 * number of pepper places.
 */
using Engine;

namespace Dwellton;

/// <summary>A sprinkle of pepper: each helping places three grains.</summary>
public class Condiment_Pepper : Condiment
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
            StackObject?.AddPepper(Prefab);
            CondimentAmount++;
        }
    }
}

using System.Numerics;
using Engine;
using WendlePlayset.Eating;
using WendleUtils.Depth;

namespace WendlePlayset.Spots;

/// <summary>A spot-side mouth: what it eats is passed to the eat observers above it (a splash, a splat) and nothing more.</summary>
public class SplatEmitter : Behaviour, IEater
{
    Layer? m_Layer;
    IEatObserver[]? m_Observers;

    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();

    public Layer? MouthLayer => Layer;

    public Layer? SplatLayer => Layer;

    public Vector2 Position
    {
        get
        {
            var layer = Layer;
            var p = layer != null ? layer.Transform.Position : Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public IEatObserver[] Observers => m_Observers ??= GetComponentsInParent<IEatObserver>();

    public void Eat(IEdible? edible)
    {
        var observers = Observers;
        for (int i = 0; i < observers.Length; i++) observers[i].OnDidEat(this, edible);
    }

    protected override void OnCreate()
    {
        if (GetComponent<Layer>() == null) SceneObject.AddComponent<Layer>();
    }
}

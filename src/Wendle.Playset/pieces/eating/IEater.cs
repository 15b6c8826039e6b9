using WendlePlayset.Proximity;
using WendleUtils.Depth;

namespace WendlePlayset.Eating;

/// <summary>A mouth: where food goes in, the layer it is drawn on and the layer its splats appear on.</summary>
public interface IEater : IProximityPoint
{
    Layer? MouthLayer { get; }

    Layer? SplatLayer { get; }

    void Eat(IEdible? edible);
}

/// <summary>Told after every meal of a mouth below it.</summary>
public interface IEatObserver
{
    void OnDidEat(IEater eater, IEdible? edible);
}

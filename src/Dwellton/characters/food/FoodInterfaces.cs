using Dwellton.Depth;
using Dwellton.Motion2D;
using Dwellton.Utils.Proximity;
using Engine;

namespace Dwellton.Puppet.Food;

/// <summary>Food: a body that may be eaten, with its colours for crumbs and its keys for the mouths' lists.</summary>
public interface IEdible : IMoveable
{
    bool IsEdible { get; }

    Color[] EdibleColors { get; }

    /// <summary>Key types; an entry is none when its stored name did not resolve.</summary>
    Type?[] EdibleKeys { get; }
}

/// <summary>A mouth.</summary>
public interface IEater : IProximityPoint
{
    Layer? MouthLayer { get; }

    Layer? SplatLayer { get; }

    void Eat(IEdible edible);

    Type?[] EdibleWhiteList { get; }

    Type?[] EdibleBlackList { get; }

    event Action<IEater, IEdible>? OnWillEat;

    event Action<IEater, IEdible>? OnDidEat;
}

/// <summary>Told, on the mouth's own object, before and after it eats.</summary>
public interface IEatObserver
{
    void OnWillEat(IEater eater, IEdible edible);

    void OnDidEat(IEater eater, IEdible edible);
}

/// <summary>The base of the edible key types.</summary>
public abstract class EdibleKey { }

public sealed class NormalEdible : EdibleKey { }

public sealed class TrashEdible : EdibleKey { }

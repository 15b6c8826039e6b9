using System.Numerics;
using Dwellton.Puppet.Food;
using Engine;

namespace Dwellton.FSM.Puppet;

/// <summary>Feeds the food to the nearest mouth that takes it, and marks the meal done when that mouth next eats.</summary>
public class SA_FeedToPuppet : StateAction
{
    [Serialized, Utils.Implements(typeof(Component), typeof(IEdible))] Component? m_Edible;
    [Serialized] float m_DistanceLimit;
    [Serialized] SA_SetMoverPosition? m_SetMoverPosition;
    [Serialized] SF_IsEatingComplete? m_IsEatingCompleteFlag;
    EaterMap? m_EaterMap;
    Action<IEater, IEdible>? m_OnDidEat;

    public IEdible? Edible { get => m_Edible.Exists() ? m_Edible as IEdible : null; set => m_Edible = value as Component; }
    public float DistanceLimit { get => m_DistanceLimit; set => m_DistanceLimit = Math.Clamp(value, 0f, 5f); }
    public SA_SetMoverPosition? SetMoverPosition { get => Lookup.Alive(m_SetMoverPosition); set => m_SetMoverPosition = value; }
    public SF_IsEatingComplete? IsEatingCompleteFlag { get => Lookup.Alive(m_IsEatingCompleteFlag); set => m_IsEatingCompleteFlag = value; }
    public EaterMap? EaterMap => m_EaterMap.Exists() ? m_EaterMap : m_EaterMap = GetComponentInParent<EaterMap>(includeInactive: true);

    /// <summary>The mouth it listens to, from its last feeding until it is switched off.</summary>
    public IEater? RegisteredEater { get; private set; }

    /// <summary>What a newly added action starts with: a reach of 5 and the food on its object or above.</summary>
    public void Reset()
    {
        m_DistanceLimit = 5f;
        m_Edible = GetComponentInParent<IEdible>(includeInactive: true) as Component;
    }

    public override void Run()
    {
        var edible = Edible;
        var eater = SF_IsEaterNearby.GetNearestEater(EaterMap, edible, m_DistanceLimit);
        if (eater == null || edible == null) return;
        if (IsEatingCompleteFlag is { } flag) flag.IsComplete = false;
        Listen(eater);
        eater.Eat(edible);
        if (SetMoverPosition is { } move)
        {
            var mouth = eater.Position;
            move.Position = new Vector3(mouth.X, mouth.Y, Transform.Position.Z);
        }
    }

    void Listen(IEater? eater)
    {
        m_OnDidEat ??= OnDidEat;
        if (RegisteredEater != null) RegisteredEater.OnDidEat -= m_OnDidEat;
        RegisteredEater = eater;
        if (eater != null) eater.OnDidEat += m_OnDidEat;
    }

    // Whatever the mouth ate, the meal this action started is over.
    void OnDidEat(IEater eater, IEdible edible)
    {
        if (IsEatingCompleteFlag is { } flag) flag.IsComplete = true;
    }

    protected override void OnDisable() => Listen(null);
}

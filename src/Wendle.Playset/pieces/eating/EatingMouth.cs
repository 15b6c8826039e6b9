using System.Numerics;
using Engine;
using WendlePlayset.Eating;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Behaviours;
using WendleUtils.Depth;

namespace WendlePlayset.Pieces;

/// <summary>A creature's mouth: open while it is in the eater map; a meal is told to the observers above, then to the creature.</summary>
public class EatingMouth : Behaviour, IEater
{
    [Serialized] Component? m_MessageDispatcher;
    [Serialized] Layer? m_SplatLayer;
    EaterMap? m_EaterMap;
    IEatObserver[]? m_EatObservers;
    Layer? m_MouthLayer;

    public IRigBehaviourMessageDispatcher? MessageDispatcher
    {
        get => m_MessageDispatcher.Exists() ? m_MessageDispatcher as IRigBehaviourMessageDispatcher : null;
        set => m_MessageDispatcher = value as Component;
    }

    public virtual Layer? MouthLayer => m_MouthLayer.Exists() ? m_MouthLayer : m_MouthLayer = GetComponent<Layer>();

    public virtual Layer? SplatLayer { get => m_SplatLayer; set => m_SplatLayer = value; }

    public EaterMap? EaterMap => m_EaterMap.Exists() ? m_EaterMap : m_EaterMap = GetComponentInParent<EaterMap>();

    /// <summary>Fixed at the first meal, nearest first.</summary>
    public IEatObserver[] EatObservers => m_EatObservers ??= GetComponentsInParent<IEatObserver>();

    public virtual Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The first dispatcher below the rig above the mouth: what content fills the field with.</summary>
    public IRigBehaviourMessageDispatcher? FindMessageDispatcher()
    {
        var rig = GetComponentInParent<RigDriver>();
        return rig == null ? null : rig.GetComponentInChildren<IRigBehaviourMessageDispatcher>();
    }

    public void Activate() => EaterMap?.AddPoint(this);

    public void Deactivate() => EaterMap?.RemovePoint(this);

    public virtual void Eat(IEdible? edible) => NotifyDidEat(edible);

    void NotifyDidEat(IEdible? edible)
    {
        var observers = EatObservers;
        for (int i = 0; i < observers.Length; i++) observers[i].OnDidEat(this, edible);
        MessageDispatcher?.DispatchMessage(new TriggerEatReactionMessage(edible));
    }

    /// <summary>A pooled or destroyed critter's mouth must not stay open, or food dropped there would vanish into it.</summary>
    protected override void OnDisable() => Deactivate();
}

/// <summary>Opens the mouth when the creature focuses on food, closes it on a defocus or after a meal.</summary>
public class EatingMouthActivator : Behaviour, IRigBehaviourMessageReceiver
{
    [Serialized] EatingMouth? m_Mouth;

    public EatingMouth? Mouth { get => m_Mouth; set => m_Mouth = value; }

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        if (!m_Mouth.Exists()) return;
        if (IsActivateMessage(message)) m_Mouth!.Activate();
        else if (IsDeactivateMessage(message)) m_Mouth!.Deactivate();
    }

    public bool IsActivateMessage(RigBehaviourMessage message) => message is LookTargetFocusMessage { IsEdible: true };

    public bool IsDeactivateMessage(RigBehaviourMessage message) => message is LookTargetDefocusMessage or TriggerEatReactionMessage;
}

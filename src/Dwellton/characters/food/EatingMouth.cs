/*
 * Lets characters eat: a map of open mouths answers which one can take a food, and the mouth
 * announces the meal in two stages. A mouth is open exactly while it is a point of its EaterMap,
 * so Activate and Deactivate only add and remove it there. Eat tells observers, listeners and the
 * rig at once, and the did-eat follows directly or after a delay. EatingMouthActivator drives the
 * opening and closing from rig messages, among them the one that Eat itself sends.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Dwellton.Depth;
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Dwellton.Utils.Proximity;

namespace Dwellton.Puppet.Food;

/// <summary>The scene's open mouths in x order, searched by horizontal band.</summary>
public class EaterMap : ProximityPointMap<IEater>
{
    /// <summary>A search bound only.</summary>
    public sealed class RangeMarker : IEater
    {
        public Vector2 Position { get; set; }
        public Layer? MouthLayer => null;
        public Layer? SplatLayer => null;
        public Type?[] EdibleWhiteList => Array.Empty<Type?>();
        public Type?[] EdibleBlackList => Array.Empty<Type?>();
        public event Action<IEater, IEdible>? OnWillEat;
        public event Action<IEater, IEdible>? OnDidEat;

        public void Eat(IEdible edible)
        {
            OnWillEat?.Invoke(this, edible);
            OnDidEat?.Invoke(this, edible);
        }
    }

    RangeMarker? m_RangeMin, m_RangeMax;
    readonly List<IEater> m_Resort = new();

    public List<IEater> GetEaters(Vector2 min, Vector2 max)
    {
        var results = new List<IEater>();
        GetEaters(min, max, results);
        return results;
    }

    /// <summary>The band query into the caller's list. Characters walk about, so every query sorts mouths by where they are now.</summary>
    public void GetEaters(Vector2 min, Vector2 max, List<IEater> results)
    {
        m_Resort.Clear();
        // The walk goes over a copy because UpdatePoint works on the map's own points while it
        // runs.
        m_Resort.AddRange(Points.Contents);
        foreach (var point in m_Resort) UpdatePoint(point);
        m_Resort.Clear();
        (m_RangeMin ??= new RangeMarker()).Position = min;
        (m_RangeMax ??= new RangeMarker()).Position = max;
        // The search takes its bounds as points of the map's own type, so two kept markers stand
        // in for the corners and a query needs no new ones.
        GetPoints(m_RangeMin, m_RangeMax, results);
    }

    /// <summary>The nearest open mouth within <paramref name="reach"/> of the food (a square) that accepts it; none when there is none.</summary>
    public IEater? GetNearestEater(IEdible edible, Vector2 at, float reach, List<IEater> scratch)
    {
        GetEaters(at - new Vector2(reach), at + new Vector2(reach), scratch);
        IEater? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var eater in scratch)
        {
            var d = eater.Position - at;
            // Height is tested here, apart from the band search. The area is a square, not a
            // circle: with a reach of 1, a mouth at an offset of (0.9, 0.9) still counts, though
            // it is about 1.27 away.
            if (MathF.Abs(d.Y) > reach || !EdibleUtil.IsEdible(edible, eater)) continue;
            float dd = d.LengthSquared();
            // Squared distances order the same way as real ones and save the root. The strict test
            // keeps the first of two equally near mouths.
            if (dd < bestDistance)
            {
                bestDistance = dd;
                best = eater;
            }
        }
        scratch.Clear();
        return best;
    }
}

/// <summary>A character's mouth: open while it is in the scene's eater map; tells everyone when it eats.</summary>
public class EatingMouth : Behaviour, IEater
{
    [Serialized] Layer? m_SplatLayer;
    [Serialized] float m_EatDelay;
    [Serialized, Subclass(typeof(EdibleKey))] string[] m_EdibleWhiteListKeys = Array.Empty<string>();
    [Serialized, Subclass(typeof(EdibleKey))] string[] m_EdibleBlackListKeys = Array.Empty<string>();
    [Serialized] EaterMap? m_EaterMap;
    [Serialized] Layer? m_MouthLayer;
    /// <summary>
    /// Resolved from the key names at first read. The key setters null them; changing an element of
    /// a key array in place leaves the old result standing.
    /// </summary>
    Type?[]? m_EdibleBlackList, m_EdibleWhiteList;
    IEatObserver[]? m_EatObservers;
    IRigBehaviourMessageDispatcher[]? m_MessageDispatchers;

    public event Action<IEater, IEdible>? OnWillEat;
    public event Action<IEater, IEdible>? OnDidEat;

    public Layer? SplatLayer { get => m_SplatLayer.Exists() ? m_SplatLayer : null; set => m_SplatLayer = value; }

    public float EatDelay { get => m_EatDelay; set => m_EatDelay = Math.Clamp(value, 0f, 1f); }

    public string[] EdibleWhiteListKeys
    {
        get => m_EdibleWhiteListKeys;
        set
        {
            m_EdibleWhiteListKeys = value ?? Array.Empty<string>();
            m_EdibleWhiteList = null;
        }
    }

    public string[] EdibleBlackListKeys
    {
        get => m_EdibleBlackListKeys;
        set
        {
            m_EdibleBlackListKeys = value ?? Array.Empty<string>();
            m_EdibleBlackList = null;
        }
    }

    /// <summary>
    /// An empty list sets no limit: EdibleUtil then asks only the black list.
    /// </summary>
    public Type?[] EdibleWhiteList => m_EdibleWhiteList ??= Resolve(m_EdibleWhiteListKeys);

    public Type?[] EdibleBlackList => m_EdibleBlackList ??= Resolve(m_EdibleBlackListKeys);

    public EaterMap? EaterMap
    {
        get => m_EaterMap.Exists() ? m_EaterMap : m_EaterMap = GetComponentInParent<EaterMap>(includeInactive: true);
        set => m_EaterMap = value;
    }

    public Layer? MouthLayer
    {
        get => m_MouthLayer.Exists() ? m_MouthLayer : m_MouthLayer = GetComponent<Layer>();
        set => m_MouthLayer = value;
    }

    /// <summary>
    /// Searched once and kept, so an observer added to a parent after the first read is not told of
    /// meals.
    /// </summary>
    public IEatObserver[] EatObservers => m_EatObservers ??= GetComponentsInParent<IEatObserver>();

    /// <summary>
    /// Covers the whole character, from its PuppetMaster down, and is kept after the first read.
    /// Without a PuppetMaster the empty array is kept too, and Eat sends no messages.
    /// </summary>
    public IRigBehaviourMessageDispatcher[] MessageDispatchers
        => m_MessageDispatchers ??= GetComponentInParent<PuppetMaster>(includeInactive: true) is { } root
            ? root.GetComponentsInChildren<IRigBehaviourMessageDispatcher>()
            : Array.Empty<IRigBehaviourMessageDispatcher>();

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    public bool IsOpen => EaterMap is { } map && map.Contains(this);

    /// <summary>
    /// Names that resolve to no key type are left out, so the result can be shorter than the input
    /// and holds no null entries.
    /// </summary>
    static Type?[] Resolve(string[] names)
    {
        var types = new List<Type?>(names.Length);
        foreach (var name in names)
            if (SubclassAttribute.GetKeyType<EdibleKey>(name) is { } type) types.Add(type);
        return types.ToArray();
    }

    public void Activate() => EaterMap?.AddPoint(this);

    public void Deactivate() => EaterMap?.RemovePoint(this);

    /// <summary>
    /// Runs the will-eat stage in a fixed order: observers, event, then the rig message. That
    /// message can lead EatingMouthActivator to close the mouth while the did-eat is still owed,
    /// which is fine because DidEat does not need an open mouth.
    /// </summary>
    public void Eat(IEdible edible)
    {
        foreach (var observer in EatObservers) observer.OnWillEat(this, edible);
        OnWillEat?.Invoke(this, edible);
        foreach (var dispatcher in MessageDispatchers)
            dispatcher.DispatchMessage(new TriggerEatReactionMessage(edible));
        // A switched-off mouth cannot wait: the did-eat it owes comes at once.
        if (m_EatDelay <= 0f || !SceneObject.ActiveInHierarchy) DidEat(edible);
        else if (m_Delay is { IsDone: true } kept)
        {
            // The kept routine holds one meal, so it is reused only once done. With a delay of 0.5
            // seconds, a first meal at 0 takes it, one at 0.2 gets a routine of its own, and one
            // at 1.0 restarts the kept one.
            m_Delaying!.Edible = edible;
            RestartRoutine(kept);
        }
        else if (m_Delay == null) m_Delay = StartRoutine(m_Delaying = new DelayedDidEat(this) { Edible = edible });
        // A meal while the last one is still waiting waits on its own.
        else StartRoutine(EatAfterDelay(edible));
    }

    // The wait before the did-eat runs on a kept handle, started again for the next meal, as a routine made for
    // every meal allocated each time.
    Routine? m_Delay;
    /// <summary>
    /// Assigned together with m_Delay, which is why Eat may use it without a null test once a
    /// handle exists.
    /// </summary>
    DelayedDidEat? m_Delaying;

    IEnumerator EatAfterDelay(IEdible edible)
    {
        yield return Wait.Seconds(m_EatDelay);
        DidEat(edible);
    }

    sealed class DelayedDidEat : IEnumerator
    {
        readonly EatingMouth m_Mouth;
        int m_Step;

        public DelayedDidEat(EatingMouth mouth) => m_Mouth = mouth;

        public IEdible? Edible { get; set; }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // Step 0 hands out the wait, step 1 delivers the did-eat, and step 2 stays finished
            // until Reset sets the step back to 0. The delay is read at step 0, so a change to it
            // during the wait affects only later meals.
            switch (m_Step)
            {
                case 0:
                    m_Step = 1;
                    Current = Wait.Seconds(m_Mouth.m_EatDelay);
                    return true;
                case 1:
                    m_Step = 2;
                    Current = null;
                    var edible = Edible!;
                    // Emptied before the call, so the kept routine does not hold on to eaten food
                    // until the next meal.
                    Edible = null;
                    m_Mouth.DidEat(edible);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            m_Step = 0;
            Current = null;
        }
    }

    void DidEat(IEdible edible)
    {
        foreach (var observer in EatObservers) observer.OnDidEat(this, edible);
        OnDidEat?.Invoke(this, edible);
    }

    // A destroyed character must not leave a mouth in the map for room logic to feed.
    protected override void OnDestroy() => Deactivate();
}

/// <summary>Opens the mouth when the character focuses on food it accepts; closes it on defocus or when it eats.</summary>
public class EatingMouthActivator : Behaviour, IRigBehaviourMessageReceiver
{
    [Serialized] EatingMouth? m_Mouth;
    [Serialized] bool m_DoNotDeactivateMouth;

    public EatingMouth? Mouth
    {
        get => m_Mouth.Exists() ? m_Mouth : m_Mouth = PuppetUtil.Find<EatingMouth>(this);
        set => m_Mouth = value;
    }

    public bool DoNotDeactivateMouth { get => m_DoNotDeactivateMouth; set => m_DoNotDeactivateMouth = value; }

    protected override void OnStart()
    {
        // With the flag set, the mouth opens here without waiting for a focus, and ReceiveMessage
        // will not close it.
        if (m_DoNotDeactivateMouth) Mouth?.Activate();
    }

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        var mouth = Mouth;
        if (mouth == null) return;
        // A focus on food the mouth refuses changes nothing: it does not open the mouth, nor close
        // one already open.
        if (message is LookTargetFocusMessage focus && focus.IsEdible(mouth)) mouth.Activate();
        else if ((message is LookTargetDefocusMessage or TriggerEatReactionMessage) && !m_DoNotDeactivateMouth) mouth.Deactivate();
    }
}

/*
 * Offers building blocks that wrap, delay, pick or load other rig behaviours, and the multiplexer
 * that enables sets by scene. The wrappers are rig behaviours themselves and pass Activate,
 * UpdateBehaviour and Deactivate on to the inner ones, so they can be nested. TimeoutBehaviour
 * does not act on the character but dispatches a message that a receiver can use to change state.
 * BehaviourMux works apart from these calls: it compares the BehaviourKey above it with those
 * below and switches their objects on or off.
 */
using System.Numerics;
using Engine;
using Dwellton.Utils;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Behaviours;

/// <summary>Runs several behaviours as one.</summary>
public class CompoundBehaviour : Behaviour, IRigBehaviour
{
    /// <summary>
    /// Run in array order in all three calls; an entry that does not resolve to an IRigBehaviour is
    /// skipped.
    /// </summary>
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component?[] m_Behaviours = Array.Empty<Component?>();

    public Component?[] Behaviours { get => m_Behaviours; set => m_Behaviours = value ?? Array.Empty<Component?>(); }

    public virtual void Activate()
    {
        foreach (var b in m_Behaviours) ImplementsAttribute.Resolve<IRigBehaviour>(b)?.Activate();
    }

    public virtual void Deactivate()
    {
        foreach (var b in m_Behaviours) ImplementsAttribute.Resolve<IRigBehaviour>(b)?.Deactivate();
    }

    public virtual void UpdateBehaviour()
    {
        foreach (var b in m_Behaviours) ImplementsAttribute.Resolve<IRigBehaviour>(b)?.UpdateBehaviour();
    }
}

/// <summary>Starts its behaviour after a random delay.</summary>
public class DelayedBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] Vector2 m_DelayRange;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_Behaviour;

    public Vector2 DelayRange { get => m_DelayRange; set => m_DelayRange = Vector2.Clamp(value, Vector2.Zero, new Vector2(5f)); }
    public Component? InnerBehaviour { get => m_Behaviour; set => m_Behaviour = value; }
    public float ActivationTime { get; set; }
    public bool HasActivatedBehaviour { get; set; }

    IRigBehaviour? Inner => ImplementsAttribute.Resolve<IRigBehaviour>(m_Behaviour);

    /// <summary>
    /// Clearing the flag here is what lets a later activation start the inner behaviour anew, since
    /// Deactivate leaves it set. With a range of (1, 3) at time 10 the start falls between 11 and
    /// 13.
    /// </summary>
    public void InitializeTime()
    {
        HasActivatedBehaviour = false;
        ActivationTime = Clock.Time + RandomSource.Range(m_DelayRange.X, m_DelayRange.Y);
    }

    public void Activate()
    {
        InitializeTime();
        // Checks at once, so a delay of 0 starts the inner behaviour within this same call.
        UpdateBehaviour();
    }

    public void UpdateBehaviour()
    {
        var inner = Inner;
        if (inner == null) return;
        if (HasActivatedBehaviour) inner.UpdateBehaviour();
        else if (Clock.Time >= ActivationTime)
        {
            // The starting call only activates; the inner behaviour gets its first update on the
            // next one.
            HasActivatedBehaviour = true;
            inner.Activate();
        }
    }

    public void Deactivate()
    {
        var inner = Inner;
        // If the delay has not run out, the inner behaviour was not activated and must not be
        // deactivated.
        if (inner != null && HasActivatedBehaviour) inner.Deactivate();
    }
}

/// <summary>Runs one of its behaviours, picked from a shuffle bag at each activation.</summary>
public class RandomBehaviour : Behaviour, IRigBehaviour
{
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component?[] m_Behaviours = Array.Empty<Component?>();
    WendleUtils.RandomArrayIndex? m_RandomIndex;

    public Component?[] Behaviours { get => m_Behaviours; set => m_Behaviours = value ?? Array.Empty<Component?>(); }
    public IRigBehaviour? ActiveBehaviour { get; private set; }

    /// <summary>
    /// An empty array, an index outside the array or an entry that is no IRigBehaviour gives null,
    /// and that activation then runs nothing.
    /// </summary>
    public IRigBehaviour? GetNextBehaviour()
    {
        if (m_Behaviours == null || m_Behaviours.Length == 0) return null;
        var bag = m_RandomIndex ??= new WendleUtils.RandomArrayIndex(m_Behaviours.Length);
        int i = bag.Advance;
        return i >= 0 && i < m_Behaviours.Length ? ImplementsAttribute.Resolve<IRigBehaviour>(m_Behaviours[i]) : null;
    }

    public virtual void Activate()
    {
        // The pick is kept so that updates and Deactivate reach the same behaviour that was
        // activated, and not a new draw.
        ActiveBehaviour = GetNextBehaviour();
        ActiveBehaviour?.Activate();
    }

    public virtual void Deactivate() => ActiveBehaviour?.Deactivate();

    public virtual void UpdateBehaviour() => ActiveBehaviour?.UpdateBehaviour();
}

/// <summary>Reports a timeout to its dispatcher after a random time.</summary>
public class TimeoutBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] Vector2 m_DurationRange;
    [Serialized] bool m_ResetAfterTimeout = true;

    public Vector2 DurationRange { get => m_DurationRange; set => m_DurationRange = Vector2.Clamp(value, Vector2.Zero, new Vector2(12f)); }
    public bool ResetAfterTimeout { get => m_ResetAfterTimeout; set => m_ResetAfterTimeout = value; }
    public float Duration { get; set; }
    public float TimeActivated { get; set; }
    public float TimeSinceActivated => Clock.Time - TimeActivated;

    public void CalcRandomDuration() => Duration = RandomSource.Range(m_DurationRange.X, m_DurationRange.Y);

    public void Activate()
    {
        TimeActivated = Clock.Time;
        CalcRandomDuration();
    }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        // The time must be strictly exceeded: activated at 10 with a duration of 3, it fires on
        // the first update after 13.
        if (!(Duration < Clock.Time - TimeActivated)) return;
        // Restarted before the dispatch, so whatever a receiver does to this timer in response is
        // not overwritten. Without the reset the message is sent again on each update until the
        // next Activate.
        if (m_ResetAfterTimeout) Activate();
        RigBehaviourMessage.Dispatch(this, new TimeoutMessage());
    }
}

/// <summary>Sets the poser's base pose and adds further poses while active.</summary>
public class PoseBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] Pose? m_ActivePose;
    [Serialized] bool m_OnlyAddPoses;
    [Serialized] Pose?[] m_AddedPoses = Array.Empty<Pose?>();

    public PuppetMaster? Puppet
    {
        get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
        set => m_Puppet = value;
    }

    public Pose? ActivePose { get => m_ActivePose; set => m_ActivePose = value; }
    public bool OnlyAddPoses { get => m_OnlyAddPoses; set => m_OnlyAddPoses = value; }
    public Pose?[] AddedPoses { get => m_AddedPoses; set => m_AddedPoses = value ?? Array.Empty<Pose?>(); }

    public void Activate()
    {
        var poser = Puppet?.Poser;
        if (poser == null) return;
        // Replaces the base pose even when ActivePose is null; set OnlyAddPoses to leave the
        // present one in place.
        if (!m_OnlyAddPoses) poser.Pose = m_ActivePose;
        foreach (var pose in m_AddedPoses) poser.AddPose(pose);
    }

    /// <summary>
    /// Takes back only the added poses. The base pose stays until something else sets it.
    /// </summary>
    public void Deactivate()
    {
        var poser = Puppet?.Poser;
        if (poser == null) return;
        foreach (var pose in m_AddedPoses) poser.RemovePose(pose);
    }

    public void UpdateBehaviour() { }
}

/// <summary>A behaviour kept in a separate template, copied in at first use.</summary>
public class PrefabBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] ObjectTemplate? m_BehaviourPrefab;
    IRigBehaviour? m_SpawnedBehaviour;
    ObjectTemplate? m_Refused;

    public ObjectTemplate? BehaviourPrefab { get => m_BehaviourPrefab; set => m_BehaviourPrefab = value; }

    IRigBehaviour? Spawned
    {
        get
        {
            // Once a copy exists it is kept, so assigning another template afterwards does not
            // replace it.
            if (m_SpawnedBehaviour != null || !m_BehaviourPrefab.Exists()) return m_SpawnedBehaviour;
            // A template without a behaviour is reported once and then left alone, instead of every frame.
            if (ReferenceEquals(m_Refused, m_BehaviourPrefab)) return null;
            var copy = Instantiate(m_BehaviourPrefab);
            var behaviour = copy.GetComponent<IRigBehaviour>();
            if (behaviour == null)
            {
                Log.Warning($"No IRigBehaviour in prefab '{m_BehaviourPrefab.Name}'", this);
                // The behaviour is looked for before the copy is attached, so a refused copy is
                // removed without having joined the character. Refusal is remembered by template,
                // and assigning a different one allows another try.
                DestroyImmediate(copy);
                m_Refused = m_BehaviourPrefab;
                return null;
            }
            copy.Transform.AffixTo(Transform);
            return m_SpawnedBehaviour = behaviour;
        }
    }

    public void Activate() => Spawned?.Activate();

    public void Deactivate() => Spawned?.Deactivate();

    public void UpdateBehaviour() => Spawned?.UpdateBehaviour();
}

public interface IBehaviourKey : ISceneKey { }

/// <summary>Names the scene a behaviour set belongs to, or the scene a multiplexer stands in.</summary>
public class BehaviourKey : Behaviour, IBehaviourKey
{
    [Serialized] string m_SceneKey = "";

    public string SceneKeyName { get => m_SceneKey; set => m_SceneKey = value ?? ""; }

    /// <summary>Only scene-key types: names may come from hosted bundles.</summary>
    public Type? SceneKey => SubclassAttribute.GetKeyType<Dwellton.SceneKey>(m_SceneKey);
}

/// <summary>Switches on the behaviour sets below it whose scene key matches the scene's.</summary>
public class BehaviourMux : Behaviour
{
    [Serialized, Implements(typeof(Component), typeof(IBehaviourKey))] Component? m_BehaviourKey;
    readonly List<IBehaviourKey> m_Keys = new();

    public IBehaviourKey? BehaviourKey
    {
        get
        {
            var key = ImplementsAttribute.Resolve<IBehaviourKey>(m_BehaviourKey);
            if (key != null) return key;
            var found = GetComponentInParent<IBehaviourKey>(includeInactive: true);
            m_BehaviourKey = found as Component;
            return found;
        }
        set => m_BehaviourKey = value as Component;
    }

    protected override void OnEnable() => Apply();

    /// <summary>
    /// Does nothing without a key in the parents, which leaves the sets as they are.
    /// BehaviourInjector calls this after attaching its copy, when such a key can be found.
    /// </summary>
    public void Apply()
    {
        var key = BehaviourKey;
        if (key == null) return;
        var sceneKey = key.SceneKey;
        m_Keys.Clear();
        // Inactive objects are included, since a set switched off earlier must be found again to
        // be switched on.
        SceneObject.GetComponentsInChildren(true, m_Keys);
        foreach (var set in m_Keys)
        {
            // The mux's own key can stand on the same object; toggling that would switch the mux
            // itself off and on.
            if (set is not Component c || ReferenceEquals(set, key)) continue;
            bool match = set.SceneKey == sceneKey;
            // Switched off first even on a match, so a set that was already active is enabled
            // afresh.
            c.SceneObject.SetActive(false);
            c.SceneObject.SetActive(match);
        }
        m_Keys.Clear();
    }
}

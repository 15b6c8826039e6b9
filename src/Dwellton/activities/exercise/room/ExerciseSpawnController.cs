/*
 * Decides on each update whether the spawner may make a prop. Counter events keep
 * RepsSinceLastReset up to date, while OnUpdate asks the registry's active characters whether one
 * is not exercising; either is enough to allow a spawn. The tally is shared by all the listed
 * counters, so a refill on one station starts it again for the whole gym.
 */
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Exercise;

/// <summary>
/// Lets the gym's spawner make a new prop while some character is free to take it, or, when every character is
/// busy exercising, only after a number of repetitions since a series began.
/// </summary>
public class ExerciseSpawnController : Behaviour
{
    [Serialized] Spawner? m_Spawner;
    [Serialized, Implements(typeof(Component), typeof(IRepCounter))] Component?[] m_RepCounters = Array.Empty<Component?>();
    [Serialized] int m_RepCountRequiredToSpawn;

    /// <summary>
    /// Remembers each character's driver to avoid a child search on each update; a missing or
    /// destroyed driver is looked up again.
    /// </summary>
    readonly Dictionary<PuppetMaster, RigBehaviourDriver?> m_Drivers = new();
    Action<IRepCounter, int, int>? m_OnChanged;

    public Spawner? Spawner { get => m_Spawner; set => m_Spawner = value; }
    public Component?[] RepCounters { get => m_RepCounters; set => m_RepCounters = value ?? Array.Empty<Component?>(); }
    public int RepCountRequiredToSpawn { get => m_RepCountRequiredToSpawn; set => m_RepCountRequiredToSpawn = Math.Clamp(value, 0, 10); }
    public int RepsSinceLastReset { get; set; }

    /// <summary>Editor set-up: the first spawner beside it, every counter below it, three repetitions.</summary>
    public void Reset()
    {
        m_RepCountRequiredToSpawn = 3;
        var parent = Transform.Parent;
        m_Spawner = parent != null ? parent.GetComponentInChildren<Spawner>(includeInactive: true) : GetComponentInChildren<Spawner>(includeInactive: true);
        var counters = GetComponentsInChildren<IRepCounter>(includeInactive: true);
        m_RepCounters = counters.OfType<Component>().ToArray<Component?>();
    }

    protected override void OnEnable()
    {
        m_OnChanged ??= OnRepCountChanged;
        foreach (var c in m_RepCounters)
        {
            if (c is not IRepCounter counter || !c.Exists()) continue;
            counter.OnRepCountChanged -= m_OnChanged;
            counter.OnRepCountChanged += m_OnChanged;
        }
    }

    protected override void OnDisable()
    {
        if (m_OnChanged == null) return;
        foreach (var c in m_RepCounters)
            if (c is IRepCounter counter && c.Exists()) counter.OnRepCountChanged -= m_OnChanged;
    }

    void OnRepCountChanged(IRepCounter counter, int oldCount, int newCount)
    {
        if (counter == null || (counter is Component c && !c.Exists())) return;
        // A counter at its maximum has just been refilled. With a maximum of 10 and three
        // repetitions required, the changes to 10, 9, 8 and 7 give 0, 1, 2 and 3, and the last
        // allows a spawn.
        if (counter.RepCount == counter.MaxRepCount) RepsSinceLastReset = 0;
        else RepsSinceLastReset++;
    }

    protected override void OnUpdate()
    {
        if (!m_Spawner.Exists()) return;
        // A requirement of zero allows spawning at any time, since the tally does not go below
        // zero.
        m_Spawner.AllowSpawn = AnyoneIdle() || RepsSinceLastReset >= m_RepCountRequiredToSpawn;
    }

    bool AnyoneIdle()
    {
        var puppets = PuppetRegistry.Instance?.ActivePuppets;
        // With no registry nobody counts as idle, and the repetitions alone decide.
        if (puppets == null) return false;
        for (int i = 0; i < puppets.Count; i++)
        {
            var puppet = puppets[i];
            if (!puppet.Exists()) continue;
            if (!m_Drivers.TryGetValue(puppet, out var driver) || !driver.Exists())
                m_Drivers[puppet] = driver = puppet.GetComponentInChildren<RigBehaviourDriver>();
            // A driver with no current behaviour counts as idle, but a character without a driver
            // does not.
            if (driver != null && driver.Behaviour is not IExerciseRigBehaviour) return true;
        }
        return false;
    }
}

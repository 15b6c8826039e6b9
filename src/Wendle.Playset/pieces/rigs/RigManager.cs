/*
 * Holds the enabled rigs of a scene and steps them. RigDriver adds and removes itself through
 * Instance as it is enabled and disabled, and UpdateRigs runs one pass over a copy of the set.
 */
using Engine;

namespace WendlePlayset.Rigs;

/// <summary>The scene's enabled rigs, each stepped once per rig pass.</summary>
public class RigManager : Behaviour
{
    static RigManager? s_Instance;

    static RigManager() => EngineHost.RegisterStaticReset(static () => s_Instance = null);

    HashSet<RigDriver>? m_RigDrivers;
    // A rig enabled or disabled by another rig's step must not break the walk over the set.
    readonly List<RigDriver> m_Walk = new();

    public static RigManager? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            s_Instance = FindFirst<RigManager>();
            return s_Instance;
        }
        set => s_Instance = value;
    }

    public HashSet<RigDriver> RigDrivers => m_RigDrivers ??= new HashSet<RigDriver>();

    /// <summary>
    /// The set ignores a repeated add, so a rig registered twice is still stepped once per pass.
    /// </summary>
    public void Add(RigDriver rigDriver) => RigDrivers.Add(rigDriver);

    public void Remove(RigDriver rigDriver) => m_RigDrivers?.Remove(rigDriver);

    public void UpdateRigs()
    {
        if (m_RigDrivers == null || m_RigDrivers.Count == 0) return;
        m_Walk.Clear();
        foreach (var rig in m_RigDrivers) m_Walk.Add(rig);
        for (int i = 0; i < m_Walk.Count; i++)
        {
            var rig = m_Walk[i];
            // If rig A's step disables C and enables D, a C not yet reached is skipped by this
            // test, and D waits for the next pass because it is not in m_Walk.
            if (rig.Exists() && m_RigDrivers.Contains(rig)) rig.UpdateRig();
        }
        m_Walk.Clear();
    }

    protected override void OnCreate() => s_Instance = this;

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }
}

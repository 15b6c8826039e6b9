/*
 * On enable, copies a behaviour template into the character and lets the BehaviourMux inside the
 * copy choose which sets are active.
 */
using Engine;
using Dwellton.Utils;

namespace Dwellton.Puppet;

/// <summary>Adds a behaviour set from a template once, under its parent, and applies its multiplexer.</summary>
public class BehaviourInjector : Behaviour
{
    [Serialized] ObjectTemplate? m_BehaviourPrefab;
    [Serialized] Transform? m_Parent;

    public ObjectTemplate? BehaviourPrefab { get => m_BehaviourPrefab; set => m_BehaviourPrefab = value; }
    public Transform? Parent { get => m_Parent; set => m_Parent = value; }
    public SceneObject? SpawnedBehaviours { get; set; }

    protected override void OnEnable()
    {
        if (!m_BehaviourPrefab.Exists() || SpawnedBehaviours.Exists()) return;
        var copy = Instantiate(m_BehaviourPrefab);
        // Attached before Apply runs, because the mux looks for its scene key among its parents
        // and could not find the character's key from a loose copy.
        copy.Transform.AffixTo(m_Parent.Exists() ? m_Parent : Transform);
        copy.GetComponentInChildren<Behaviours.BehaviourMux>()?.Apply();
        SpawnedBehaviours = copy;
    }
}

using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Switches the colliders of an object (and, with <see cref="All"/>, of everything below it) on or off.</summary>
public class SA_ToggleColliders2D : StateAction
{
    public SceneObject? RootObject;
    public bool On;
    public bool All = true;

    readonly List<Collider2D> m_Colliders = new();

    public override void Run()
    {
        if (!RootObject.Exists()) return;
        if (!All)
        {
            if (RootObject.GetComponent<Collider2D>() is { } first) first.Enabled = On;
            return;
        }
        m_Colliders.Clear();
        RootObject.GetComponentsInChildren(true, m_Colliders);
        foreach (var c in m_Colliders) c.Enabled = On;
        m_Colliders.Clear();
    }
}

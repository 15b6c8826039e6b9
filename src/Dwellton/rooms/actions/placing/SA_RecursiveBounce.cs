/*
 * Run collects the BounceScale components under Target into a reused list, parents before
 * children, then gives each one a force and a delay worked out from its place in that list.
 */
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>A bounce that travels down a hierarchy, each level later and weaker than the one above.</summary>
public class SA_RecursiveBounce : StateAction
{
    public Transform? Target;
    public float BounceForce = 1f;
    public float Delay = 0.07f;
    public float Friction = 0.1f;

    readonly List<BounceScale> m_Found = new();

    public override void Run()
    {
        if (!Target.Exists()) return;
        m_Found.Clear();
        Collect(Target);
        for (int i = 0; i < m_Found.Count; i++)
        {
            // The factor is the place in the list, not the depth, so siblings differ too: with the
            // defaults, item 3 gets force 0.7 after a delay of 0.21.
            float force = BounceForce * (1f - Friction * i);
            // With positive force and friction the values only fall, so all later items would be
            // negative as well.
            if (force < 0f) break;
            m_Found[i].BounceWithDelay(force, Delay * i);
        }
        m_Found.Clear();
    }

    /// <summary>
    /// Only children are tested for being active; the root is collected either way.
    /// </summary>
    void Collect(Transform t)
    {
        var obj = t.SceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is BounceScale bounce) m_Found.Add(bounce);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveInHierarchy) Collect(child);
        }
    }
}

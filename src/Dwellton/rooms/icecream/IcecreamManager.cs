using System.Numerics;
using Engine;

namespace Dwellton;

/// <summary>The ice-cream room's registry of cones and scoops, and the searches the room's machines ask.</summary>
public class IcecreamManager : Behaviour
{
    [NonSerialized] List<IcecreamStackObject>? m_CurrentIcecreamStackObjects;

    public List<IcecreamStackObject> CurrentIcecreamStackObjects => m_CurrentIcecreamStackObjects ??= new List<IcecreamStackObject>();

    public void RegisterIcecreamStackObject(IcecreamStackObject stackObject)
    {
        if (!CurrentIcecreamStackObjects.Contains(stackObject)) CurrentIcecreamStackObjects.Add(stackObject);
    }

    public void UnregisterIcecreamStackObject(IcecreamStackObject stackObject) => CurrentIcecreamStackObjects.Remove(stackObject);

    public bool CanStackIcecreamStackObject(IcecreamStackObject stackObject) => Taker(stackObject) != null;

    public void Stack(IcecreamStackObject stackObject) => Taker(stackObject)?.Stack(stackObject);

    IcecreamStackObject? Taker(IcecreamStackObject stackObject)
    {
        var list = CurrentIcecreamStackObjects;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != stackObject && list[i].Exists() && list[i].CanStack(stackObject)) return list[i];
        return null;
    }

    /// <summary>Only the distance counts here, not readiness or a free top.</summary>
    public bool CanStackOnIcecreamStackObject(Transform check)
    {
        var list = CurrentIcecreamStackObjects;
        var p = check.Position;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Exists() && list[i].CanStack(p)) return true;
        return false;
    }

    public bool CanStackOnIcecreamStackObjectSyrup(Transform check)
    {
        var list = CurrentIcecreamStackObjects;
        var p = check.Position;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Exists() && list[i].CanStackSyrup(p)) return true;
        return false;
    }

    public bool OverIcecreamStackObjectAutoDispense(Vector3 position)
    {
        var list = CurrentIcecreamStackObjects;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Exists() && list[i].OverAutoDispense(position)) return true;
        return false;
    }

    /// <summary>
    /// Every free top in reach gets syrup: the first takes this one, each further top a copy of it, so no top
    /// takes a layer another already holds.
    /// </summary>
    public void StackSyrup(IcecreamSyrup syrup)
    {
        ArgumentNullException.ThrowIfNull(syrup);
        var list = CurrentIcecreamStackObjects;
        var p = syrup.Transform.Position;
        bool given = false;
        SceneObject? pristine = null;
        for (int i = 0; i < list.Count; i++)
        {
            var top = list[i];
            if (!top.Exists() || !top.CanStackSyrup(p)) continue;
            if (!given)
            {
                // A copy taken before the first top changes the syrup, for any top after it.
                pristine = Instantiate(syrup.SceneObject, syrup.Transform.Parent, true);
                pristine.SetActive(false);
                given = true;
                top.StackSyrup(syrup);
                continue;
            }
            var copy = Instantiate(pristine!, pristine!.Transform.Parent, true);
            copy.SetActive(true);
            top.StackSyrup(copy.GetComponent<IcecreamSyrup>()!);
        }
        if (pristine != null) Destroy(pristine);
    }
}

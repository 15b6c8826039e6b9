using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Turns the drop into a syrup layer where it fell, for every free top in reach.</summary>
public class SA_ApplySyrup : StateAction
{
    public SceneObject? Prefab_Syrup;

    IcecreamLookup<IcecreamDrop> m_Drop;
    IcecreamLookup<IcecreamManager> m_Manager;

    public override void Run()
    {
        if (!Prefab_Syrup.Exists() || m_Drop.Get(this) is not { } drop || m_Manager.Get(this) is not { } manager) return;
        var copy = RoomCopy.Make(Prefab_Syrup, this, drop.Transform.Position);
        copy.SetActive(true);
        if (copy.GetComponent<IcecreamSyrup>() is { } syrup) manager.StackSyrup(syrup);
    }
}

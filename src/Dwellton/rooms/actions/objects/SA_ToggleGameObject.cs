/*
 * Run gives each listed object its entry's own flag, skipping null entries and objects that no
 * longer exist.
 */
using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Switches listed objects on or off, in order.</summary>
public class SA_ToggleGameObject : StateAction
{
    public ToggleGameObjectConfig[]? ToggleObjects;

    public override void Run()
    {
        if (ToggleObjects == null) return;
        // An object listed twice ends in the state of its later entry.
        foreach (var config in ToggleObjects)
            if (config != null && config.GameObject.Exists()) config.GameObject.SetActive(config.ToggleOn);
    }
}

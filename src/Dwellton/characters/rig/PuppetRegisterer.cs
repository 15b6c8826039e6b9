using Engine;

namespace Dwellton.Puppet;

/// <summary>Keeps the master on its object in the scene's registry while enabled.</summary>
public class PuppetRegisterer : Behaviour
{
    protected override void OnEnable()
    {
        var master = GetComponent<PuppetMaster>();
        if (master != null) PuppetRegistry.RegisterPuppet(master);
    }

    protected override void OnDisable()
    {
        var master = GetComponent<PuppetMaster>();
        if (master != null) PuppetRegistry.DeregisterPuppet(master);
    }
}

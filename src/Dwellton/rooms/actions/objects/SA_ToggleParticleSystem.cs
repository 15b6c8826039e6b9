using Engine;

namespace Dwellton.FSM;

/// <summary>Turns a particle system's emission on or off; particles already out live on.</summary>
public class SA_ToggleParticleSystem : StateAction
{
    public ParticleSystem? Particles;
    public bool On;

    public override void Run()
    {
        if (Particles.Exists()) Particles.Emission.Enabled = On;
    }
}

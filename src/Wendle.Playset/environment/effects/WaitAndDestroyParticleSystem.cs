using System.Collections;
using Engine;

namespace WendlePlayset.Effects;

/// <summary>Removes a finished particle clone once neither it nor any child system holds a live particle.</summary>
public class WaitAndDestroyParticleSystem : Behaviour, IParticleSystemStoppedHandler
{
    public void OnParticleSystemStopped()
    {
        var system = GetComponent<ParticleSystem>();
        if (system == null || !SceneObject.ActiveInHierarchy) return;
        StartRoutine(WaitUntilDead(system));
    }

    IEnumerator WaitUntilDead(ParticleSystem system)
    {
        while (true)
        {
            if (!system.Exists() || !system.IsAlive(true))
            {
                Destroy(SceneObject);
                yield break;
            }
            yield return null;
        }
    }
}

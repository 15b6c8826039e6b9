using Dwellton.Depth;
using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Bursts a ring of notes at the action's spot, stacked last in the action's depth layer.</summary>
public class SA_SpawnRadioParticleSystem : StateAction
{
    public SceneObject? Prefab;
    Layer? m_Layer;

    public override void Run()
    {
        if (!Prefab.Exists()) return;
        var layer = m_Layer.Exists() ? m_Layer : m_Layer = GetComponentInParent<Layer>(true);
        var burst = Instantiate(Prefab);
        burst.Transform.Position = Transform.Position;
        if (!burst.ActiveSelf) burst.SetActive(true);
        var burstLayer = burst.GetComponent<ElevatorRadioParticleSystem>()?.Layer;
        if (layer != null && burstLayer != null) layer.Add(burstLayer);
    }
}

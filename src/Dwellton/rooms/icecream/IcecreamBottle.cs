/*
 * Lets drops fall from a bottle and shows its squeeze, with one routine for each drop and one for
 * the bottle's picture. A drop starts under the nozzle's layer and moves to the fall layer a
 * moment later. The bottle also asks its manager for a successor, and the manager tells the side
 * by which bottle is asking.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>A syrup or sprinkle bottle: each squeeze lets one drop fall from its nozzle.</summary>
public class IcecreamBottle : Behaviour
{
    const float DropRelease = 0.143f;

    public SceneObject? Prefab_DispenseDrop;
    public Layer? DispenseSpawnPosition;
    public Layer? DropFallLayer;
    public MeshAnimator? MeshAnimator;
    public float BottleSqueezeDuration = 0.143f;
    [Serialized] Mover? m_Mover;
    [Serialized] Layer? m_Layer;
    [Serialized] IcecreamBottleManager? m_IcecreamBottleManager;

    Routine? m_Squeeze;
    bool m_ManagerSearched;

    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public IcecreamBottleManager? IcecreamBottleManager => Lookup.InParents(this, ref m_IcecreamBottleManager, ref m_ManagerSearched);

    public void Dispense()
    {
        if (Prefab_DispenseDrop.Exists())
        {
            var drop = RoomCopy.Make(Prefab_DispenseDrop, this);
            if (DispenseSpawnPosition.Exists() && drop.GetComponent<Layer>() is { } layer) DispenseSpawnPosition.Add(layer);
            // Set after the drop has joined the spawn layer, so zero means the nozzle and not the
            // old parent.
            drop.Transform.LocalPosition = Vector3.Zero;
            drop.SetActive(true);
            StartRoutine(Release(drop));
        }
        // An older squeeze would otherwise bring back frame 0 too early: squeezed at 0 and again
        // at 0.1 seconds, it would end at 0.143 instead of 0.243.
        if (m_Squeeze != null) StopRoutine(m_Squeeze);
        m_Squeeze = StartRoutine(Squeeze());
    }

    IEnumerator Release(SceneObject drop)
    {
        yield return Wait.Seconds(DropRelease);
        if (drop.Exists() && DropFallLayer.Exists() && drop.GetComponent<Layer>() is { } layer) DropFallLayer.Add(layer);
    }

    IEnumerator Squeeze()
    {
        if (MeshAnimator.Exists()) MeshAnimator.Stop(1);
        yield return Wait.Seconds(BottleSqueezeDuration);
        if (MeshAnimator.Exists()) MeshAnimator.Stop(0);
        m_Squeeze = null;
    }

    public void GetNewBottle() => IcecreamBottleManager?.SpawnBottle(this);
}

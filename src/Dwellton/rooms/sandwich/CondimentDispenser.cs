/*
 * Makes drops at the nozzle and runs the bottle's squeeze picture. Dispense is reached from a
 * state action or from the late update, which watches whether the nozzle has come over an
 * ingredient's dispense area. Each drop starts in the dispense layer and is moved to the drop
 * layer by a short routine, while a second routine brings the bottle back to rest. The manager
 * calls Spawn to put a bottle on the counter, and GetNewCondiment hides it and asks the manager
 * for another.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>A condiment bottle: squeezed, or held over a free top, it lets a drop fall from its nozzle.</summary>
public class CondimentDispenser : Behaviour
{
    const float SqueezeReturn = 0.2f, DropRelease = 0.143f;

    [Serialized] SpawnSide m_SpawnSide;
    public Transform? DispensePosition;
    public SceneObject? DispensePrefab;
    public MeshAnimator? BottleMeshAnimator;
    [Serialized] Layer? m_Layer_CondimentDispense;
    [Serialized] Layer? m_Layer_CondimentDrop;
    [Serialized] CondimentManager? m_CondimentManager;
    [Serialized] FiniteStateMachine? m_FiniteStateMachine;
    [Serialized] SandwichStackObjectSpawner? m_SandwichStackObjectSpawner;
    /// <summary>
    /// True while the nozzle stays over an area that has already been served; it must leave before
    /// the next drop falls by itself.
    /// </summary>
    [NonSerialized] public bool OverAutoDispense;

    Routine? m_Return;
    bool m_ManagerSearched, m_MachineSearched, m_SpawnerSearched;

    public SpawnSide SpawnSide { get => m_SpawnSide; set => m_SpawnSide = value; }
    public Layer? Layer_CondimentDispense { get => m_Layer_CondimentDispense; set => m_Layer_CondimentDispense = value; }
    public Layer? Layer_CondimentDrop { get => m_Layer_CondimentDrop; set => m_Layer_CondimentDrop = value; }

    public CondimentManager? CondimentManager => Lookup.InParents(this, ref m_CondimentManager, ref m_ManagerSearched);

    public FiniteStateMachine? FiniteStateMachine
    {
        get
        {
            if (!m_FiniteStateMachine.Exists() && !m_MachineSearched)
            {
                m_MachineSearched = true;
                m_FiniteStateMachine = GetComponentInChildren<FiniteStateMachine>(includeInactive: true);
            }
            return RoomCopy.Alive(m_FiniteStateMachine);
        }
    }

    public SandwichStackObjectSpawner? Spawner
    {
        get
        {
            if (!m_SandwichStackObjectSpawner.Exists() && !m_SpawnerSearched)
            {
                m_SpawnerSearched = true;
                m_SandwichStackObjectSpawner = FindFirst<SandwichStackObjectSpawner>();
            }
            return RoomCopy.Alive(m_SandwichStackObjectSpawner);
        }
        set => m_SandwichStackObjectSpawner = value;
    }

    protected override void OnLateUpdate()
    {
        if (!DispensePosition.Exists() || Spawner is not { } spawner) return;
        bool over = spawner.OverCondimentAutoDespenseArea(DispensePosition.Position);
        // Only the step from outside to inside dispenses, so a bottle held still gives one drop,
        // not one each frame.
        if (!OverAutoDispense && over)
        {
            Dispense();
            OverAutoDispense = true;
        }
        else if (OverAutoDispense && !over) OverAutoDispense = false;
    }

    public void Dispense()
    {
        if (DispensePrefab.Exists())
        {
            // The template is switched off before it is copied, and the copy is switched on only
            // once it has its place and layer.
            DispensePrefab.SetActive(false);
            var drop = RoomCopy.Make(DispensePrefab, this, DispensePosition.Exists() ? DispensePosition.Position : Transform.Position);
            if (m_Layer_CondimentDispense.Exists() && drop.GetComponent<Layer>() is { } layer) m_Layer_CondimentDispense.Add(layer);
            drop.SetActive(true);
            StartRoutine(Release(drop));
        }
        if (BottleMeshAnimator.Exists()) BottleMeshAnimator.Stop(1);
        // A second squeeze within 0.2 seconds restarts the wait; otherwise the first routine would
        // end the new squeeze early.
        if (m_Return != null) StopRoutine(m_Return);
        m_Return = StartRoutine(ReturnToRest());
    }

    IEnumerator ReturnToRest()
    {
        yield return Wait.Seconds(SqueezeReturn);
        if (BottleMeshAnimator.Exists()) BottleMeshAnimator.Stop(0);
        m_Return = null;
    }

    IEnumerator Release(SceneObject drop)
    {
        yield return Wait.Seconds(DropRelease);
        // The drop may have landed and been destroyed during the wait.
        if (!drop.Exists()) yield break;
        if (m_Layer_CondimentDrop.Exists() && drop.GetComponent<Layer>() is { } layer) m_Layer_CondimentDrop.Add(layer);
        drop.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Puts the bottle in its place and starts its state machine afresh.</summary>
    public void Spawn(Vector3 position)
    {
        // Switched on before the state machine restarts, since GetNewCondiment left the bottle
        // inactive.
        SceneObject.SetActive(true);
        Transform.Position = position;
        // A mover left aiming at the old place would carry the bottle back there.
        if (GetComponent<Mover>() is { MoveSpace: MoverSpace.Scene } mover) mover.ForcePosition(position);
        FiniteStateMachine?.RestartStateMachine();
    }

    /// <summary>Puts the bottle away and brings the next one of its side.</summary>
    public void GetNewCondiment()
    {
        // Hide first, then ask: if the manager draws this same bottle, Spawn switches it on again.
        // In the other order it would end up hidden.
        SceneObject.SetActive(false);
        CondimentManager?.SpawnCondiment(m_SpawnSide);
    }
}

/*
 * Serves ingredients to the counter: each slot index joins one entry of SpawnCombos to one board
 * in TableArea. At the start, and whenever UpdateTable finds an empty board, a Refill routine
 * waits out the delay, waits until the board is empty, then lets Fill build an item from the
 * prefab and a copy of a chosen look. The registered items form one shared list, which the
 * stacking and dressing searches walk in registration order.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>
/// Fills the counter's slots and refills them on request, and keeps every current item for the stacking and
/// dressing searches.
/// </summary>
public class SandwichStackObjectSpawner : Behaviour
{
    public Layer? Layer_Table;
    public SceneObject? StackObjectPrefab;
    /// <summary>
    /// Waited before each slot in turn and followed by SpawnDelay, so with 0.43 and 1 the slots
    /// fill after about 1.43, 1.86 and 2.29 seconds.
    /// </summary>
    public float InitialSpawnDelay = 0.43f;
    public float SpawnDelay = 1f;
    /// <summary>
    /// Entry i serves board i of TableArea, so the order of both arrays matters; a null entry
    /// leaves its slot unserved.
    /// </summary>
    public SpawnCombo?[] SpawnCombos = Array.Empty<SpawnCombo?>();
    [Serialized] StackObjectTable?[]? m_TableArea;
    /// <summary>
    /// Runtime only; items enter and leave through RegisterStackObject and UnregisterStackObject.
    /// </summary>
    [NonSerialized] List<SandwichStackObject>? m_CurrentStackObjects;

    public StackObjectTable?[] TableArea => m_TableArea ??= GetComponentsInChildren<StackObjectTable>();

    public List<SandwichStackObject> CurrentStackObjects => m_CurrentStackObjects ??= new List<SandwichStackObject>();

    protected override IEnumerator? OnStartRoutine() => FillAtStart();

    IEnumerator FillAtStart()
    {
        for (int i = 0; i < SpawnCombos.Length; i++)
        {
            yield return Wait.Seconds(InitialSpawnDelay);
            SpawnStackObject(i);
        }
        yield return null;
    }

    public void UpdateTable()
    {
        var slots = TableArea;
        // A board counts as empty while its refill is still waiting, so a second call in that time
        // starts a second refill, which then holds its item back until the first one has left the
        // board.
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Exists() && slots[i]!.StackObject == null) SpawnStackObject(i);
    }

    /// <summary>Starts a refill of one slot; refills are not tracked, so each call fills the slot once more.</summary>
    public void SpawnStackObject(int spawnIndex) => StartRoutine(Refill(spawnIndex));

    IEnumerator Refill(int spawnIndex)
    {
        yield return Wait.Seconds(SpawnDelay);
        var slots = TableArea;
        // An index past the boards gives no slot: there is nothing to wait for, and the item is
        // placed without being remembered by a board.
        var slot = spawnIndex < slots.Length ? slots[spawnIndex] : null;
        while (slot.Exists() && slot.StackObject != null) yield return null;
        Fill(spawnIndex, slot);
        yield return null;
    }

    void Fill(int spawnIndex, StackObjectTable? slot)
    {
        // The look is chosen only after these checks, because choosing can use up one of the
        // combo's first looks.
        if (!StackObjectPrefab.Exists() || spawnIndex >= SpawnCombos.Length || SpawnCombos[spawnIndex] is not { } combo) return;
        var look = GetRandomSandwichStackObject(combo);
        if (look == null)
        {
            Log.Error($"Slot {spawnIndex} of {Name} has no look left to serve.", this);
            return;
        }
        var copy = Instantiate(StackObjectPrefab, Transform, true);
        var item = copy.GetComponent<SandwichStackObject>();
        if (item == null)
        {
            Destroy(copy);
            return;
        }
        // The chosen look is a template shared by later refills, so the item gets its own copy.
        var lookCopy = Instantiate(look.SceneObject, Transform, false).GetComponent<SandwichStackObjectConfig>()!;
        // The item gets its look and spawner before either object is switched on below.
        item.Initialize(spawnIndex, lookCopy, this);
        var at = combo.SpawnPosition.Exists() ? combo.SpawnPosition.Position : Transform.Position;
        copy.Transform.Position = at;
        copy.SetActive(true);
        lookCopy.SceneObject.SetActive(true);
        // A mover that works in scene space holds a position of its own, so it is set to the spawn
        // point together with the transform.
        if (item.Mover is { MoveSpace: MoverSpace.Scene } mover) mover.ForcePosition(at);
        if (Layer_Table.Exists() && item.Layer is { } layer) Layer_Table.Add(layer);
        // Claiming the board is what keeps other waiting refills of this slot in their loop.
        if (slot.Exists()) slot.StackObject = item;
    }

    /// <summary>First choices in random order, each once; then by weight with a draw in [0, 1].</summary>
    public SandwichStackObjectConfig? GetRandomSandwichStackObject(SpawnCombo combo)
    {
        ArgumentNullException.ThrowIfNull(combo);
        if (combo.FirstConfigs.Count > 0)
        {
            int i = RandomSource.Range(0, combo.FirstConfigs.Count);
            var first = combo.FirstConfigs[i];
            // Removing the look from the combo itself is what makes it come only once; when the
            // list is empty, the weights take over.
            combo.FirstConfigs.RemoveAt(i);
            return first;
        }
        return PickByWeight(combo, RandomSource.Value);
    }

    public static SandwichStackObjectConfig? PickByWeight(SpawnCombo combo, float r)
    {
        ArgumentNullException.ThrowIfNull(combo);
        float total = combo.TotalWeight;
        // Written as a negation so that a NaN total is refused along with zero and negative ones;
        // an empty list totals zero and also gives null.
        if (!(total > 0f)) return null;
        // With weights 100 and 300 the total is 400 and the ranges are 0 to 0.25 and 0.25 to 1: a
        // draw of 0.25 gives the first look, 0.5 the second.
        int index = WeightedPick.ByRatio(combo.Configs, total, r);
        return index >= 0 ? combo.Configs[index] : null;
    }

    /// <summary>
    /// Not a plain query: the first board that accepts the item also claims it, and a board asked
    /// on the way forgets an item that has left it. A board the item itself has left goes on naming
    /// it until SandwichStackObjectClearTableArea runs or another item is tested there.
    /// </summary>
    public Transform? SandwichStackObjectOverTable(SandwichStackObject stackObject)
    {
        var slots = TableArea;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Exists() && slots[i]!.SandwichStackObjectOnTopOfTable(stackObject)) return slots[i]!.Transform;
        return null;
    }

    public void SandwichStackObjectClearTableArea(SandwichStackObject stackObject)
    {
        var slots = TableArea;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Exists() && slots[i]!.StackObject == stackObject) slots[i]!.StackObject = null;
    }

    public void MakeSpawnAvailable(SandwichStackObject stackObject) { }

    /// <summary>
    /// There is no check for duplicates: an item added twice must also be removed twice.
    /// </summary>
    public void RegisterStackObject(SandwichStackObject stackObject) => CurrentStackObjects.Add(stackObject);

    public void UnregisterStackObject(SandwichStackObject stackObject) => CurrentStackObjects.Remove(stackObject);

    /// <summary>Lands the item on the earliest registered item that takes it.</summary>
    public bool Stack(SandwichStackObject stackObject)
    {
        var list = CurrentStackObjects;
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            // The item is in the list itself and must not land on itself; destroyed entries are
            // passed over.
            if (candidate == stackObject || !candidate.Exists() || !candidate.CanBeStackedOnMe(stackObject)) continue;
            stackObject.StackOn(candidate);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Tests position only; whether the item found would accept another on top is left to Stack.
    /// </summary>
    public bool StackObjectOverStackObject(SandwichStackObject stackObject)
    {
        var list = CurrentStackObjects;
        var position = stackObject.Transform.Position;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != stackObject && list[i].Exists() && list[i].OverStackObject(position)) return true;
        return false;
    }

    /// <summary>Whether a point lies in the dispensing circle of a free ingredient or a stack's top.</summary>
    public bool OverCondimentAutoDespenseArea(Vector3 position)
    {
        var list = CurrentStackObjects;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Exists() && list[i].CanStackOnMe && list[i].OverCondimentAutoDispenseArea(position)) return true;
        return false;
    }
}

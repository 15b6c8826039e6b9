/*
 * Keeps the garden's spawn places stocked with seed packets and matches the planted seeds to a
 * fruit kind. OnStart fills a queue of shuffled seed kinds and starts a coroutine that adds
 * packets while fewer are registered than there are places. Spawning takes a kind from the front
 * of the queue, and unregistering a packet puts its kind back at the end. The packets leave or
 * hide by themselves: the manager just sets flags that their state machine reads. Fruit choice is
 * separate and compares the pot's seeds with the combos.
 */
using System.Collections;
using Dwellton.Depth;
using Engine;
using WendleUtils;

namespace Dwellton;

/// <summary>
/// Offers seed packets at the spawn places, one seed kind each from a shuffle bag, and picks the plant's fruit
/// kind from the seeds planted.
/// </summary>
public class PlantManager : Behaviour
{
    Plant? m_Plant;
    public SceneObject? Prefab_SeedPacket;
    public float DelayBetweenPantSeedPacketSpawns = 1f;
    public Layer[] SpawnPositions = Array.Empty<Layer>();
    public PlantConfig[] PlantConfigs = Array.Empty<PlantConfig>();
    public FruitSeedPlantCombo[] SeedPlantCombos = Array.Empty<FruitSeedPlantCombo>();
    [Serialized] int m_CurrentSpawnPostionIndex;

    List<PlantSeedPacket>? m_CurrentPlantSeedPackets;
    Dictionary<SceneObject, PlantSeedPacket?>? m_Spawns;
    List<PlantConfig>? m_AvailablePlantConfigs;
    PlantPot? m_PlantPot;
    RandomArrayIndex? m_RAI_PlantConfigs;

    public Plant? Plant => m_Plant.Exists() ? m_Plant : m_Plant = GetComponentInChildren<Plant>(true);
    public PlantPot? PlantPot => m_PlantPot.Exists() ? m_PlantPot : m_PlantPot = GetComponentInChildren<PlantPot>(true);
    public List<PlantSeedPacket> CurrentPlantSeedPackets => m_CurrentPlantSeedPackets ??= new List<PlantSeedPacket>();
    public List<PlantConfig> AvailablePlantConfigs => m_AvailablePlantConfigs ??= new List<PlantConfig>();

    public int CurrentSpawnPositionIndex
    {
        get => m_CurrentSpawnPostionIndex;
        // Wraps at the end: with 3 places, setting 3 stores 0.
        set => m_CurrentSpawnPostionIndex = value >= SpawnPositions.Length ? 0 : value;
    }

    Dictionary<SceneObject, PlantSeedPacket?> Spawns
    {
        get
        {
            if (m_Spawns != null) return m_Spawns;
            m_Spawns = new Dictionary<SceneObject, PlantSeedPacket?>();
            foreach (var spawn in SpawnPositions)
                if (spawn.Exists()) m_Spawns[spawn.SceneObject] = null;
            return m_Spawns;
        }
    }

    protected override void OnStart() => EnablePlantSeedPacketSpawn();

    public void EnablePlantSeedPacketSpawn()
    {
        var available = AvailablePlantConfigs;
        available.Clear();
        if (PlantConfigs.Length > 0)
        {
            // Created once with the length seen here and kept across restarts, so PlantConfigs
            // must not change length afterwards.
            m_RAI_PlantConfigs ??= new RandomArrayIndex(PlantConfigs.Length);
            for (int k = 0; k < PlantConfigs.Length; k++) available.Add(PlantConfigs[m_RAI_PlantConfigs.Advance]);
        }
        // Must come before StartRoutine, because it stops every routine on this behaviour and
        // would end the new loop too.
        DisablePlantSeedPacketSpawn();
        StartRoutine(SpawnRoutine());
    }

    public void DisablePlantSeedPacketSpawn()
    {
        StopAllRoutines();
        var packets = CurrentPlantSeedPackets;
        for (int i = 0; i < packets.Count; i++)
            if (packets[i].Exists()) packets[i].IsDiscard = true;
        // Emptying the list at once brings the count to 0, so new packets can spawn while the
        // flagged ones are still leaving.
        packets.Clear();
    }

    IEnumerator SpawnRoutine()
    {
        yield return Wait.Seconds(1f);
        while (true)
        {
            if (CurrentPlantSeedPackets.Count < SpawnPositions.Length && SpawnNewPlantSeedPacket() != null)
                yield return Wait.Seconds(DelayBetweenPantSeedPacketSpawns);
            // Gives up the frame even when nothing spawned; without it a full garden or an empty
            // queue would spin here forever.
            yield return null;
        }
    }

    /// <summary>Places one packet; none while every seed kind is already out (a spawn waits for one to return).</summary>
    public PlantSeedPacket? SpawnNewPlantSeedPacket()
    {
        var available = AvailablePlantConfigs;
        if (!Prefab_SeedPacket.Exists() || available.Count == 0 || SpawnPositions.Length == 0) return null;
        var clone = Instantiate(Prefab_SeedPacket, SpawnPositions[0].Transform);
        var packet = clone.GetComponent<PlantSeedPacket>();
        if (packet == null)
        {
            Destroy(clone);
            return null;
        }
        // Taken after the component check, so a template without a PlantSeedPacket doesn't use up
        // a kind.
        var kind = available[0];
        available.RemoveAt(0);

        var spawns = Spawns;
        // Unregistering leaves this entry alone; a place counts as free once its packet no longer
        // exists. With 3 places and index 2 held, the step wraps to place 0.
        if (spawns.TryGetValue(SpawnPositions[CurrentSpawnPositionIndex].SceneObject, out var held) && held.Exists())
            CurrentSpawnPositionIndex = CurrentSpawnPositionIndex + 1;
        var spawn = SpawnPositions[CurrentSpawnPositionIndex];
        spawns[spawn.SceneObject] = packet;
        packet.Transform.Position = spawn.Transform.Position;
        // Needs the position set just above: a negative X marks the left side, for which the
        // packet mirrors its movement bound.
        packet.Initialize(kind, packet.Transform.Position.X < 0f);

        clone.SetActive(true);
        if (packet.Layer is { } layer) spawn.Add(layer);
        CurrentPlantSeedPackets.Add(packet);
        CurrentSpawnPositionIndex = CurrentSpawnPositionIndex + 1;
        return packet;
    }

    public void UnregisterPlantSeedPacket(PlantSeedPacket packet)
    {
        // Queued behind the waiting kinds: with B and C waiting, a returned A gives B, C, A, so A
        // is offered last.
        if (packet.PlantConfig.Exists()) AvailablePlantConfigs.Add(packet.PlantConfig);
        CurrentPlantSeedPackets.Remove(packet);
    }

    public void HideUnusedPlantSeedPacket()
    {
        var packets = CurrentPlantSeedPackets;
        // Hidden packets stay registered and still count against the places, so hiding them makes
        // no room for new ones.
        for (int i = 0; i < packets.Count; i++)
            if (packets[i].Exists()) packets[i].IsHide = true;
    }

    public PlantFruitConfig? GetCurrentPlantFruitConfig()
    {
        var seeds = PlantPot?.CurrentPlantSeeds;
        if (seeds == null) return null;
        // The first match wins, so order matters: a combo without required seeds accepts anything
        // and belongs last. A matching combo with no fruit ends the search with null.
        foreach (var combo in SeedPlantCombos)
            if (combo != null && combo.Valid(seeds)) return combo.GetRandomFruitConfig();
        return null;
    }
}

/// <summary>A set of seed kinds (in any order) and the fruit kinds planting them may give; no seeds means any planting.</summary>
[SerializedData]
public class FruitSeedPlantCombo
{
    public PlantConfig[] RequiredSeeds = Array.Empty<PlantConfig>();
    public PlantFruitConfig[] PlantFruit = Array.Empty<PlantFruitConfig>();

    /// <summary>Counts every matching (seed, required entry) pair, so a kind required twice refuses the same kind twice.</summary>
    public bool Valid(List<PlantSeed> check)
    {
        var required = RequiredSeeds ?? Array.Empty<PlantConfig>();
        // Starts at the number of required seeds and must end at exactly 0. Required A, B against
        // planted B, A finds two pairs, 2 - 2 = 0. A different seed count skips the loops and
        // leaves the full number, which fails unless nothing is required. Kinds match by
        // reference, so both sides must point to the same PlantConfig object.
        int remaining = required.Length;
        if (check.Count == required.Length)
            for (int s = 0; s < check.Count; s++)
                for (int r = 0; r < required.Length; r++)
                    if (check[s].Exists() && ReferenceEquals(check[s].PlantConfig, required[r])) remaining--;
        return remaining == 0;
    }

    public PlantFruitConfig? GetRandomFruitConfig()
        => PlantFruit is { Length: > 0 } fruit ? fruit[RandomSource.Range(0, fruit.Length)] : null;
}

/// <summary>One seed kind, kept in the scene: the drawings of its seed and of its packet.</summary>
public class PlantConfig : Behaviour
{
    [Serialized] WendleMesh.MeshAnimationSource? m_MeshAnimationSource_Seed;
    [Serialized] WendleMesh.MeshAnimationSource? m_MeshAnimationSource_Packet;

    public WendleMesh.MeshAnimation? MeshAnimationSeed => m_MeshAnimationSource_Seed.Exists() ? m_MeshAnimationSource_Seed.Animation : null;
    public WendleMesh.MeshAnimation? MeshAnimationPacket => m_MeshAnimationSource_Packet.Exists() ? m_MeshAnimationSource_Packet.Animation : null;

    /// <summary>For content builders.</summary>
    public void Configure(WendleMesh.MeshAnimationSource seed, WendleMesh.MeshAnimationSource packet)
    {
        m_MeshAnimationSource_Seed = seed;
        m_MeshAnimationSource_Packet = packet;
    }
}

using System.Numerics;
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleUtils;
using Clock = Engine.Clock;

namespace Dwellton.Exercise;

/// <summary>
/// Keeps one spawned object at its place: when the last one is gone, or has been carried out of the area box,
/// the next comes after a delay, chosen from the spawn sets in cycle or shuffled order.
/// </summary>
public class Spawner : Behaviour
{
    public enum Mode { Default = 0, Cycle = 1, Random = 2 }

    [SerializedData]
    public class SpawnSet
    {
        [Serialized] Mode m_SelectionMode;
        [Serialized] SceneObject?[] m_Prefabs = Array.Empty<SceneObject?>();
        [Serialized] int m_CycleIndex;
        RandomArrayIndex? m_Random;

        public SpawnSet() { }

        public SpawnSet(Mode mode, params SceneObject?[] prefabs)
        {
            m_SelectionMode = mode;
            m_Prefabs = prefabs ?? Array.Empty<SceneObject?>();
        }

        public Mode SelectionMode { get => m_SelectionMode; set => m_SelectionMode = value; }
        public SceneObject?[] Prefabs { get => m_Prefabs; set => m_Prefabs = value ?? Array.Empty<SceneObject?>(); }
        public int CycleIndex => m_CycleIndex;

        /// <summary>The set's next template; none for a set without templates.</summary>
        public SceneObject? Next()
        {
            int count = m_Prefabs.Length;
            if (count == 0) return null;
            if (m_SelectionMode == Mode.Cycle)
            {
                int index = m_CycleIndex % count;
                m_CycleIndex = (index + 1) % count;
                return m_Prefabs[index];
            }
            if (m_Random == null || m_Random.Count != count) m_Random = new RandomArrayIndex(count);
            return m_Prefabs[m_Random.Advance];
        }
    }

    public const string CoKey = "Spawn";

    [Serialized] Mode m_SelectionMode;
    [Serialized] int m_CycleUntilSpawnCount;
    [Serialized] Vector2 m_DelayRange;
    [Serialized] int m_NoDelayUntilHasSpawned;
    [Serialized] Bounds m_SpawnIfOutOfArea;
    [Serialized] int m_RepeatSpawnCount;
    [Serialized] SceneObject?[] m_Prefabs = Array.Empty<SceneObject?>();
    [Serialized] SpawnSet?[] m_SpawnSets = Array.Empty<SpawnSet?>();

    bool m_AllowSpawn = true;
    // The wait before the next spawn, stepped each frame (a timed routine would allocate at every start).
    bool m_Waiting;
    float m_SpawnAt;
    AudioSet? m_Audio;
    int m_CycleIndex;
    Layer? m_Layer;
    RandomArrayIndex? m_Random;
    // Kept for the replace test, which runs every frame while a prop sits on the rack.
    readonly List<MeshRenderer> m_Renderers = new();

    public Mode SelectionMode { get => m_SelectionMode; set => m_SelectionMode = value; }
    public int CycleUntilSpawnCount { get => m_CycleUntilSpawnCount; set => m_CycleUntilSpawnCount = Math.Clamp(value, 0, 20); }
    public Vector2 DelayRange { get => m_DelayRange; set => m_DelayRange = Vector2.Clamp(value, Vector2.Zero, new Vector2(10f)); }
    public int NoDelayUntilHasSpawned { get => m_NoDelayUntilHasSpawned; set => m_NoDelayUntilHasSpawned = Math.Clamp(value, 0, 10); }
    public Bounds SpawnIfOutOfArea { get => m_SpawnIfOutOfArea; set => m_SpawnIfOutOfArea = value; }
    public int RepeatSpawnCount { get => m_RepeatSpawnCount; set => m_RepeatSpawnCount = value; }
    public SpawnSet?[] SpawnSets { get => m_SpawnSets; set => m_SpawnSets = value ?? Array.Empty<SpawnSet?>(); }
    public SceneObject?[] Prefabs { get => m_Prefabs; set => m_Prefabs = value ?? Array.Empty<SceneObject?>(); }

    /// <summary>Written every frame by the spawn controller.</summary>
    public bool AllowSpawn { get => m_AllowSpawn; set => m_AllowSpawn = value; }

    public int RepeatSpawnCounter { get; private set; }
    public int SpawnCount { get; private set; }
    public SceneObject? SpawnedObject { get; private set; }

    /// <summary>Whether the wait before the next spawn (<see cref="CoKey"/>) is running.</summary>
    public bool IsWaitingToSpawn => m_Waiting;

    public AudioSet? Audio => m_Audio.Exists() ? m_Audio : m_Audio = GetComponentInChildren<AudioSet>();

    Layer? SpawnLayer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();

    /// <summary>Older data kept templates in one flat list: each becomes a set of its own.</summary>
    public void OnValidate()
    {
        if (m_Prefabs.Length == 0 || m_SpawnSets.Length != 0) return;
        m_SpawnSets = new SpawnSet?[m_Prefabs.Length];
        for (int i = 0; i < m_Prefabs.Length; i++) m_SpawnSets[i] = new SpawnSet(Mode.Default, m_Prefabs[i]);
        m_Prefabs = Array.Empty<SceneObject?>();
    }

    protected override void OnUpdate()
    {
        if (!m_AllowSpawn || (SpawnedObject.Exists() && !MayReplace(SpawnedObject)))
        {
            m_Waiting = false;
            return;
        }
        if (m_Waiting)
        {
            if (Clock.Time < m_SpawnAt) return;
            m_Waiting = false;
            SpawnNext();
            return;
        }
        float delay = SpawnCount < m_NoDelayUntilHasSpawned && !SpawnedObject.Exists()
            ? 0f
            : RandomSource.Range(m_DelayRange.X, m_DelayRange.Y);
        if (delay > 0f)
        {
            m_Waiting = true;
            m_SpawnAt = Clock.Time + delay;
        }
        else SpawnNext();
    }

    // A wait cut short by switching off starts again in full.
    protected override void OnDisable() => m_Waiting = false;

    bool MayReplace(SceneObject spawned)
    {
        var size = m_SpawnIfOutOfArea.Size;
        if (size.X == 0f && size.Y == 0f) return false;
        var area = new Bounds(Transform.TransformPoint(m_SpawnIfOutOfArea.Center), Transform.TransformVector(size));
        var bounds = spawned.CalculateRendererBounds(m_Renderers);
        m_Renderers.Clear();
        return !bounds.Intersects2D(Abs(area));
    }

    // A mirrored or turned spawner gives a box of negative size; the box itself is the same.
    static Bounds Abs(Bounds b) => new(b.Center, Vector3.Abs(b.Size));

    public void SpawnNext()
    {
        // Without sets there is nothing to choose from.
        if (m_SpawnSets.Length == 0) return;
        var set = m_SpawnSets[ChooseSetIndex()];
        var template = set?.Next();
        if (!template.Exists()) return;

        var copy = Instantiate(template);
        var layer = copy.GetComponent<Layer>() ?? copy.AddComponent<Layer>();
        var parent = SpawnLayer;
        if (parent.Exists()) parent.Add(layer);
        var at = Transform.Position;
        copy.Transform.Position = new Vector3(at.X, at.Y, copy.Transform.Position.Z);
        copy.Transform.Rotation = Transform.Rotation;
        copy.Transform.LocalScale = Vector3.One;
        SpawnCount++;
        SpawnedObject = copy;
        if (Audio is { } audio) audio.Play("Spawn");
    }

    int ChooseSetIndex()
    {
        int count = m_SpawnSets.Length;
        bool repeat = m_RepeatSpawnCount > 0 && RepeatSpawnCounter < m_RepeatSpawnCount - 1;
        if (SpawnCount < m_CycleUntilSpawnCount || m_SelectionMode == Mode.Cycle)
        {
            int index = m_CycleIndex % count;
            if (repeat)
            {
                RepeatSpawnCounter++;
                return index;
            }
            RepeatSpawnCounter = 0;
            m_CycleIndex = (index + 1) % count;
            return index;
        }
        if (m_Random == null || m_Random.Count != count) m_Random = new RandomArrayIndex(count);
        if (repeat)
        {
            RepeatSpawnCounter++;
            return m_Random.Current;
        }
        RepeatSpawnCounter = 0;
        return m_Random.Advance;
    }
}

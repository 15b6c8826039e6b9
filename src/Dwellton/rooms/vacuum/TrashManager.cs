/*
 * Keeps the room supplied with trash through an endless coroutine that OnStart launches for as
 * many pieces as there are spots. It throws a batch piece by piece, then checks each frame whether
 * all spots are free; once they are, it celebrates, raises the cleaned event and throws the next
 * batch. The spots' IsFree decides both where a piece may go and when the room counts as clean,
 * while the list of current trash supplies the candidates for hint bounces. Pieces join that list
 * when thrown and leave it through UnregisterTrash.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Engine;
using WendleAudio;
using WendleUtils;

namespace Dwellton;

/// <summary>
/// The can's thrower: batches of trash onto the free spots, an extra piece while trash lingers, hint bounces, and a
/// celebration with <see cref="OnTrashCleaned"/> whenever every spot is free.
/// </summary>
public class TrashManager : Behaviour
{
    public event Action? OnTrashCleaned;

    public Trash? Prefab_Trash;
    public Layer? Layer_Throw;
    public List<TrashConfig> Configs = new();
    public float DelayBetweenSpawns = 0.143f;
    public AudioSetElementCollection? Audio_ThrowTrash;
    public ParticleSystem[] CleanParticleSystems = Array.Empty<ParticleSystem>();
    public AudioSetElementCollection? Audio_CleanRoom;
    RandomArrayIndex? m_RAI_Configs;
    List<TrashSpot>? m_TrashSpots;
    TrashCan? m_TrashCan;
    List<Trash>? m_CurrentTrash;

    /// <summary>
    /// Searched once, inactive children included, then kept: a spot added to the hierarchy later is
    /// not seen.
    /// </summary>
    public List<TrashSpot> TrashSpots => m_TrashSpots ??= new List<TrashSpot>(GetComponentsInChildren<TrashSpot>(true));
    public TrashCan? TrashCan => m_TrashCan.Exists() ? m_TrashCan : m_TrashCan = GetComponentInChildren<TrashCan>(true);
    public List<Trash> CurrentTrash => m_CurrentTrash ??= new List<Trash>();

    /// <summary>A new list of the free spots, in spot order.</summary>
    public List<TrashSpot> AvailableSpots
    {
        get
        {
            var free = new List<TrashSpot>();
            foreach (var spot in TrashSpots) if (spot.IsFree) free.Add(spot);
            return free;
        }
    }

    public float LingerTime { get; private set; }
    public float HintTime { get; private set; }
    public float HintDelay { get; private set; } = 3f;

    protected override void OnStart() => TrashItUp(TrashSpots.Count);

    public void TrashItUp(int amount) => StartRoutine(Throwing(amount));

    public void RegisterTrash(Trash trash) => CurrentTrash.Add(trash);

    public void UnregisterTrash(Trash trash) => m_CurrentTrash?.Remove(trash);

    /// <summary>Every spot still naming a piece that is going away lets it go.</summary>
    public void FreeSpotsOf(Trash trash)
    {
        // The field is read directly, so a call made before the first spot search does not trigger
        // one.
        if (m_TrashSpots == null) return;
        for (int i = 0; i < m_TrashSpots.Count; i++)
            if (m_TrashSpots[i].Exists()) m_TrashSpots[i].UnregisterTrash(trash);
    }

    bool AllFree()
    {
        var spots = TrashSpots;
        for (int i = 0; i < spots.Count; i++)
            if (!spots[i].IsFree) return false;
        return true;
    }

    int FreeCount()
    {
        int n = 0;
        foreach (var spot in TrashSpots) if (spot.IsFree) n++;
        return n;
    }

    /// <summary>
    /// Asking for 8 with 5 spots free gives batches of 5, and later batches stay at 5 even if more
    /// spots are free by then.
    /// </summary>
    IEnumerator Throwing(int amount)
    {
        // Lowered once, for this routine's every batch.
        amount = Math.Min(amount, FreeCount());
        while (true)
        {
            for (int i = 0; i < amount; i++)
            {
                yield return Wait.Seconds(DelayBetweenSpawns);
                yield return ThrowOne();
            }
            LingerTime = 0f;
            HintTime = 0f;
            HintDelay = 3f;
            while (true)
            {
                if (AllFree())
                {
                    if (Audio_CleanRoom.Exists()) Audio_CleanRoom.Play();
                    SetCleanParticles(true);
                    // Handlers run here at once, before the 2.43 seconds of particles are waited
                    // out; with the 2 seconds after them, the next batch starts about 4.43 seconds
                    // later.
                    OnTrashCleaned?.Invoke();
                    yield return Wait.Seconds(2.43f);
                    SetCleanParticles(false);
                    yield return Wait.Seconds(2f);
                    break;
                }
                float dt = Engine.Clock.DeltaTime;
                LingerTime += dt;
                if (LingerTime > 10f)
                {
                    // dt was taken before this throw, so frames spent waiting for the can count
                    // toward neither timer.
                    LingerTime = 0f;
                    // With every spot taken there is nothing to throw, and no need to start a throw to find that out.
                    if (FreeCount() > 0) yield return ThrowOne();
                }
                HintTime += dt;
                if (HintTime > HintDelay)
                {
                    // Reset even when the picked piece no longer exists, so a missed hint is not
                    // retried until the new delay of 3 to 5 seconds has passed.
                    HintTime = 0f;
                    HintDelay = RandomSource.Range(3f, 5f);
                    var trash = CurrentTrash;
                    if (trash.Count > 0 && trash[RandomSource.Range(0, trash.Count)] is { } pick && pick.Exists()) pick.HintBounce();
                }
                yield return null;
            }
        }
    }

    void SetCleanParticles(bool on)
    {
        foreach (var p in CleanParticleSystems)
            if (p.Exists()) p.Emission.Enabled = on;
    }

    IEnumerator ThrowOne()
    {
        var free = AvailableSpots;
        var can = TrashCan;
        if (free.Count == 0 || !Prefab_Trash.Exists() || Configs.Count == 0)
        {
            yield return null;
            yield break;
        }
        if (can != null)
        {
            can.SetMode_ThrowTrash();
            while (!can.ThrowTrashOutReady) yield return null;
        }
        var parent = Layer_Throw.Exists() ? Layer_Throw.Transform : Transform;
        var clone = Instantiate(Prefab_Trash.SceneObject, parent);
        var trash = clone.GetComponent<Trash>()!;
        if (can != null && can.SpawnPosition.Exists()) trash.Transform.Position = can.SpawnPosition.Position;
        if (Layer_Throw.Exists() && trash.Layer is { } layer) Layer_Throw.Add(layer);
        var spot = free[RandomSource.Range(0, free.Count)];
        // The index is built once, for the count at the first throw; the remainder below keeps it
        // inside the list if Configs has shrunk since, so 4 with 3 configs gives 1.
        m_RAI_Configs ??= new RandomArrayIndex(Configs.Count);
        trash.Initialize(Configs[m_RAI_Configs.Advance % Configs.Count], spot);
        // Comes after Initialize, so a piece cloned from an inactive prefab has its config and
        // spot before it is switched on.
        clone.SetActive(true);
        can?.Shake();
        RegisterTrash(trash);
        if (Audio_ThrowTrash.Exists()) Audio_ThrowTrash.Play();
        yield return null;
    }
}

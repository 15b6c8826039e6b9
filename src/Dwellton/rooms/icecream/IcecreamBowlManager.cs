/*
 * Chooses a flavour for each tub and sends the tub up to its place. At the start one routine fills
 * the places in order; later calls to SpawnBowl refill a single place by its index. Flavours come
 * from a shrinking list of first choices until it is empty, and from then on by weighted draw.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Engine;

namespace Dwellton;

/// <summary>Brings the flavour tubs up into their places, first choices first, then by weight.</summary>
public class IcecreamBowlManager : Behaviour
{
    public SceneObject? Prefab_IcecreamBowl;
    public IcecreamConfig?[] InitialIcecreamConfigs = Array.Empty<IcecreamConfig?>();
    public IcecreamConfig?[] IcecreamConfigs = Array.Empty<IcecreamConfig?>();
    public Transform?[] SpawnPositions = Array.Empty<Transform?>();
    public float SpawnDelay = 1f;
    public Layer? Layer_Bowls;
    [NonSerialized] float m_TotalWeight;
    [NonSerialized] List<IcecreamConfig?>? m_InitialConfigs;

    public float TotalConfigWeight
    {
        get
        {
            // Zero stands for not yet summed. Once the sum is above zero it is kept, so later
            // changes to the weights do not alter it.
            if (m_TotalWeight == 0f) m_TotalWeight = WeightedPick.TotalWeight(IcecreamConfigs);
            return m_TotalWeight;
        }
    }

    /// <summary>
    /// A copy of the array, because drawing removes entries and the configured array must stay
    /// whole.
    /// </summary>
    public List<IcecreamConfig?> InitialConfigs => m_InitialConfigs ??= new List<IcecreamConfig?>(InitialIcecreamConfigs);

    protected override IEnumerator? OnStartRoutine() => BringTubs();

    IEnumerator BringTubs()
    {
        yield return null;
        for (int i = 0; i < SpawnPositions.Length; i++)
        {
            // The wait comes before each tub: with a delay of 1, the first three arrive after
            // about 1, 2 and 3 seconds.
            yield return Wait.Seconds(SpawnDelay);
            SpawnBowl(i);
        }
        yield return null;
    }

    /// <summary>A tub rises from two units below its place.</summary>
    public void SpawnBowl(int index)
    {
        // Checked before the flavour is drawn, so a bad index does not use up a first choice.
        if (!Prefab_IcecreamBowl.Exists() || index < 0 || index >= SpawnPositions.Length) return;
        var config = GetRandomIcecreamConfig();
        if (config == null)
        {
            Log.Error($"{Name} has no flavour to fill a tub with.", this);
            return;
        }
        var copy = Instantiate(Prefab_IcecreamBowl, Transform, true);
        var bowl = copy.GetComponent<IcecreamBowl>();
        if (bowl == null)
        {
            Destroy(copy);
            return;
        }
        // The flavour goes in before the tub is activated and moved, and this also spawns its
        // first scoop.
        bowl.Initialize(index, config);
        copy.SetActive(true);
        // An empty place entry falls back to the manager's own position.
        var place = SpawnPositions[index].Exists() ? SpawnPositions[index]!.Position : Transform.Position;
        if (bowl.Mover is { } mover)
        {
            mover.ForcePosition(place + new Vector3(0f, -2f, 0f));
            mover.UpdateGoToPosition(place);
        }
        else copy.Transform.Position = place;
        if (Layer_Bowls.Exists() && bowl.Layer is { } layer) Layer_Bowls.Add(layer);
    }

    public void GetNewIcecreamBowl(int spawnIndex) => SpawnBowl(spawnIndex);

    public IcecreamConfig? GetRandomIcecreamConfig()
    {
        var initial = InitialConfigs;
        if (initial.Count > 0)
        {
            int i = RandomSource.Range(0, initial.Count);
            var first = initial[i];
            // Each first choice is used once. A null entry is used up too, and SpawnBowl then logs
            // an error and makes no tub.
            initial.RemoveAt(i);
            return first;
        }
        return PickByWeight(RandomSource.Value);
    }

    public IcecreamConfig? PickByWeight(float draw)
    {
        float total = TotalConfigWeight;
        // Written as a negation so that a NaN total is refused as well as zero or less.
        if (!(total > 0f)) return null;
        // The draw is scaled to the sum: weights of 100 and 300 with a draw of 0.5 look up 200.
        int index = WeightedPick.BySum(IcecreamConfigs, total * draw);
        return index >= 0 ? IcecreamConfigs[index] : null;
    }
}

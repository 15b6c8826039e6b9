/*
 * Runs the plant's cycle from seed to hiding. Grow raises the goal GoToPercent, and OnUpdate eases
 * m_GrowPercent after it each frame, places the three stalk movers from that value and steers the
 * growing sound. Pushing the goal past 1 starts FruitRoutine, which spawns the fruit, waits until
 * none hangs, resets growth, waits until the picked fruit is gone and only then lets seed packets
 * spawn again. CurrentFruit holds fruit on the stalk and Fruits the picked ones; FruitRemoved
 * moves a fruit between them, which is what lets the routine go on.
 */
using System.Collections;
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;
using WendleAudio;

namespace Dwellton;

/// <summary>
/// The garden's one plant: a swaying stalk ribbon that grows toward its goal once the pot is ready, leans toward
/// the sun, scrubs its growing sound in step, bears fruit at full growth and hides when the last fruit is picked.
/// </summary>
public class Plant : Behaviour
{
    [Serialized] PlantPot? m_PlantPot;
    public Mover? Mover_StartControl;
    public Mover? Mover_EndControl;
    public Mover? Mover_EndPoint;
    public float Amplitude = 0.2f;
    public float Frequency = 3f;
    public float MaxHeight = 2f;
    [Serialized] float m_GrowPercent;
    public float GrowEase = 2f;
    public SceneObject? Prefab_Fruit;
    public float[]? PlantFruitPositions;
    public List<FruitSpawn> FruitSpawns = new();
    public Layer? FruitLayer;
    public Transform? GrowthPosition_Hide;
    public Transform? GrowthPosition_Show;
    public AudioSetElementCollection? Audio_FruitSpawn;
    public AudioSetElementCollection? Audio_PlantHide;
    public Transform[]? FruitAnchors;
    public SceneObject? Prefab_FallingLeaf;
    public Transform[]? SpawnPos_FallingLeaf;
    public Layer? Layer_FallingLeaves;
    public AudioSource? Audio_Grow;

    Mover? m_Mover;
    List<PlantFruit>? m_CurrentFruit;
    Transform? m_Transform;
    KnobAndTubeBezierRenderer? m_Bezier;
    PlantManager? m_PlantManager;
    List<PlantFruit>? m_Fruits;
    float m_LastPickedSide = 1f;

    public float GoToPercent { get; set; }
    public PlantFruitConfig? CurrentPlantFruitConfig { get; set; }
    public bool IsFullGrow { get; set; }
    public Vector3 AttractorForce { get; set; }
    public bool ExtraGrow { get; set; }
    public bool SpawnFruitRight { get; set; }
    public bool PlayingGrowAudio { get; set; }

    public float GrowPercent { get => m_GrowPercent; set => m_GrowPercent = value; }
    public KnobAndTubeBezierRenderer? Bezier => m_Bezier.Exists() ? m_Bezier : m_Bezier = GetComponentInChildren<KnobAndTubeBezierRenderer>(true);
    public List<PlantFruit> CurrentFruit => m_CurrentFruit ??= new List<PlantFruit>();
    public List<PlantFruit> Fruits => m_Fruits ??= new List<PlantFruit>();
    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    public PlantPot? PlantPot { get => m_PlantPot.Exists() ? m_PlantPot : null; set => m_PlantPot = value; }
    public PlantManager? PlantManager => m_PlantManager.Exists() ? m_PlantManager : m_PlantManager = FindFirst<PlantManager>(true);
    public bool IsReadyToGrow => PlantPot is { IsReadyToGrow: true };
    public bool IsGrowing => GoToPercent > 0f;

    Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>
    /// Scaled by the growth at the time of the call, so a plant at 0.1 leans a tenth as far as a
    /// full one.
    /// </summary>
    public void AttractPlant(Vector3 force) => AttractorForce = force * m_GrowPercent;

    /// <summary>
    /// Fruit slots 0, 1 and 2 are paired with the stalk's start, end and tip movers; a slot from 3
    /// up gets no mover.
    /// </summary>
    public Mover? MoverRelativeToGrowPercent(int index) => index switch
    {
        0 => Mover_StartControl,
        1 => Mover_EndControl,
        2 => Mover_EndPoint,
        _ => null,
    };

    public void Grow(float amount)
    {
        if (!IsReadyToGrow) return;
        // A goal of exactly 0 marks the first step of a cycle, so the seeds are buried once; the
        // pot is known to exist because IsReadyToGrow has passed.
        if (GoToPercent == 0f)
        {
            PlantPot!.BurrySeeds();
            PlantManager?.HideUnusedPlantSeedPacket();
        }
        GoToPercent += amount;
        if (Mover is { } mover) mover.GoToTarget = GrowthPosition_Show;
        // Landing exactly on 1 is not enough: 0.98 + 0.05 = 1.03 is cut to 1 and starts the
        // fruiting. Later pushes past 1 find IsFullGrow set and ask for empty slots to be refilled
        // instead of starting a second routine.
        if (GoToPercent > 1f)
        {
            GoToPercent = 1f;
            if (IsFullGrow) ExtraGrow = true;
            else StartRoutine(FruitRoutine());
            IsFullGrow = true;
        }
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Clock.DeltaTime;
        // Covers a share dt * GrowEase of the remaining gap: at dt 0.02 and ease 2 that is 4%, so
        // a goal of 1 gives 0.04, then 0.0784, drawing near without a jump.
        m_GrowPercent += (GoToPercent - m_GrowPercent) * dt * GrowEase;
        // With the default values the stalk bows most near half growth, where sin(1.5) = 0.997
        // puts the tip 0.2 to the side, and is almost upright at full growth, where sin(3) = 0.14
        // leaves 0.03.
        float s = MathF.Sin(m_GrowPercent * Frequency);
        if (Mover_StartControl.Exists())
            Mover_StartControl.GoToPosition = new Vector3(-0.33f * Amplitude * s, 0.25f * MaxHeight * m_GrowPercent, 0f);
        if (Mover_EndControl.Exists())
            Mover_EndControl.GoToPosition = new Vector3(1.43f * Amplitude * s, 0.5f * MaxHeight * m_GrowPercent, 0f) + 0.05f * AttractorForce;
        if (Mover_EndPoint.Exists())
            Mover_EndPoint.GoToPosition = new Vector3(Amplitude * s, MaxHeight * m_GrowPercent, 0f) + AttractorForce;
        ScrubGrowAudio();
    }

    /// <summary>The growing sound runs only while it lags the goal; at full growth it plays to its end.</summary>
    void ScrubGrowAudio()
    {
        var source = Audio_Grow;
        if (!source.Exists() || source.Clip is not { } clip || clip.Length <= 0f) return;
        float length = clip.Length;
        float f = source.Time / length;
        // A paused source still counts as started here; playing means sounding now.
        bool playing = source.IsPlaying && !source.IsPaused;
        // Starts only when the goal leads by more than 0.05 of the clip, and from a little before
        // the old spot: at f = 0.5 it resumes from 0.4.
        if (!PlayingGrowAudio && !playing && f < GoToPercent && MathF.Abs(f - GoToPercent) > 0.05f)
        {
            source.Play();
            PlayingGrowAudio = true;
            source.Time = 0.8f * f * length;
            return;
        }
        // Once past the goal the sound waits exactly there for the next growth. After the plant
        // hides the goal is 0, so a sound still running is paused and rewound.
        if (playing && f > GoToPercent && GoToPercent != 1f)
        {
            source.Pause();
            source.Time = GoToPercent * length;
            PlayingGrowAudio = false;
        }
    }

    IEnumerator FruitRoutine()
    {
        CurrentPlantFruitConfig = PlantManager?.GetCurrentPlantFruitConfig();
        SpawnFruitRight = RandomSource.Value > 0.5f;
        // With no combination for the planted seeds there is nothing to bear: the plant hides straight away.
        if (CurrentPlantFruitConfig.Exists())
        {
            for (int i = 0; i < FruitSpawns.Count; i++)
            {
                SpawnFruit(i);
                yield return Wait.Seconds(0.33f);
            }
            while (true)
            {
                if (!AnyHanging()) break;
                if (ExtraGrow)
                {
                    for (int i = 0; i < FruitSpawns.Count; i++)
                    {
                        // FruitRemoved has emptied the slots of picked fruit, so only those, and
                        // slots whose fruit was destroyed, are filled again.
                        if (FruitSpawns[i].Fruit.Exists()) continue;
                        SpawnFruit(i);
                        yield return Wait.Seconds(0.33f);
                    }
                    ExtraGrow = false;
                }
                yield return null;
            }
        }

        PlantPot?.ClearSeeds();
        if (Audio_PlantHide.Exists()) Audio_PlantHide.Play();
        yield return Wait.Seconds(0.1f);
        // Both values go to 0 together, so the growth does not ease back down, and the next Grow
        // counts as a first step.
        GoToPercent = 0f;
        m_GrowPercent = 0f;
        PlayingGrowAudio = false;
        if (Mover is { } mover) mover.GoToTarget = GrowthPosition_Hide;
        DropLeaves();

        while (AnyPickedFruitLeft()) yield return null;
        // Cleared only now: while it was set, Grow could not start another FruitRoutine beside
        // this one.
        IsFullGrow = false;
        ExtraGrow = false;
        PlantManager?.EnablePlantSeedPacketSpawn();
        yield return null;
    }

    bool AnyHanging()
    {
        var list = CurrentFruit;
        // A fruit destroyed while still on the stalk no longer hangs there.
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i].Exists()) list.RemoveAt(i);
        return list.Count > 0;
    }

    bool AnyPickedFruitLeft()
    {
        var list = Fruits;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Exists()) return true;
        return false;
    }

    void DropLeaves()
    {
        if (!Prefab_FallingLeaf.Exists() || SpawnPos_FallingLeaf == null) return;
        var parent = Layer_FallingLeaves.Exists() ? Layer_FallingLeaves.Transform : OwnTransform;
        for (int i = 0; i < SpawnPos_FallingLeaf.Length; i++)
        {
            var point = SpawnPos_FallingLeaf[i];
            if (!point.Exists()) continue;
            var leaf = Instantiate(Prefab_FallingLeaf, parent);
            leaf.Transform.Position = point.Position;
            leaf.Transform.Rotation = point.Parent?.Rotation ?? Quaternion.Identity;
            leaf.Transform.LocalScale = point.LocalScale;
            if (Layer_FallingLeaves.Exists() && leaf.GetComponent<Layer>() is { } layer) Layer_FallingLeaves.Add(layer);
            leaf.SetActive(true);
        }
    }

    public PlantFruit? SpawnFruit(int fruitSpawnIndex)
    {
        // The side flips before the prefab is checked, so calls alternate between 0.1 right and
        // 0.1 left even when nothing spawns.
        var offset = (SpawnFruitRight ? Vector3.UnitX : -Vector3.UnitX) * 0.1f;
        SpawnFruitRight = !SpawnFruitRight;
        if (!Prefab_Fruit.Exists()) return null;
        // An inactive prefab gives an inactive clone, which is switched on only after Config and
        // the layer are done, so it does not run half set up.
        Prefab_Fruit.SetActive(false);
        var parent = FruitLayer.Exists() ? FruitLayer.Transform : OwnTransform;
        var clone = Instantiate(Prefab_Fruit, parent);
        var fruit = clone.GetComponent<PlantFruit>();
        if (fruit == null)
        {
            Destroy(clone);
            return null;
        }
        var slot = FruitSpawns[fruitSpawnIndex];
        var anchor = FruitAnchors != null && fruitSpawnIndex < FruitAnchors.Length ? FruitAnchors[fruitSpawnIndex] : null;
        fruit.Config(this, CurrentPlantFruitConfig, slot.BezierPercent, anchor, MoverRelativeToGrowPercent(fruitSpawnIndex), offset);
        slot.Fruit = fruit;
        // FruitSpawn is a struct, so slot is a copy and the change is lost unless it is written
        // back.
        FruitSpawns[fruitSpawnIndex] = slot;
        if (FruitLayer.Exists() && fruit.Layer is { } layer) FruitLayer.Add(layer);
        clone.SetActive(true);
        CurrentFruit.Add(fruit);
        if (Audio_FruitSpawn.Exists()) Audio_FruitSpawn.Play();
        return fruit;
    }

    public void FruitRemoved(PlantFruit fruit)
    {
        // A fruit not on the hanging list, such as one already picked, stops here, so it is
        // neither listed twice nor shakes the plant again.
        if (!CurrentFruit.Remove(fruit)) return;
        Fruits.Add(fruit);
        for (int i = 0; i < FruitSpawns.Count; i++)
        {
            var slot = FruitSpawns[i];
            if (!ReferenceEquals(slot.Fruit, fruit)) continue;
            slot.Fruit = null;
            FruitSpawns[i] = slot;
        }
        // Without a ribbon the comparison with null is false and the side counts as right.
        m_LastPickedSide = fruit.Transform.Position.X < Bezier?.Transform.Position.X ? -1f : 1f;
        ShakePlant();
    }

    /// <summary>A picked fruit jerks the stalk away from the side it hung on.</summary>
    public void ShakePlant()
    {
        float away = -m_LastPickedSide;
        if (Mover_EndControl.Exists()) Mover_EndControl.Velocity += new Vector3(0.6f * away, 0.1f, 0f);
        if (Mover_EndPoint.Exists()) Mover_EndPoint.Velocity += new Vector3(0.9f * away, 0.15f, 0f);
        if (Mover_StartControl.Exists()) Mover_StartControl.Velocity += new Vector3(0.3f * away, 0f, 0f);
    }
}

/// <summary>One fruit slot on the stalk: its place along the curve, and the fruit hanging there (none while empty).</summary>
[SerializedData]
public struct FruitSpawn
{
    public float BezierPercent;
    public PlantFruit? Fruit;
}

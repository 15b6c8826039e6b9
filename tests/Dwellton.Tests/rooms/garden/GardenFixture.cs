/*
 * Builds the garden that the plant, seed and sun tests share, wiring in code the references
 * between manager, pot, plant, stalk and fruit. BuildGarden has to run first, since the protected
 * fields are null until then. Tests then land seeds with ReadySeed, or swap the manager's
 * combinations and kinds before using it. Positions given to On are scene positions even when a
 * parent is passed, so the pot, plant and stalk all stand at y = -2.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Tests;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Tests.Garden;

/// <summary>
/// A bare garden: a manager holding a pot with two planting places and a plant whose stalk is a ribbon on three
/// self-space movers, three fruit slots with anchors, and a fruit template.
/// </summary>
public abstract class GardenTest : RoomTest
{
    protected PlantManager Manager = null!;
    protected PlantPot Pot = null!;
    protected Plant Plant = null!;
    protected KnobAndTubeBezierRenderer Stalk = null!;
    protected SceneObject FruitTemplate = null!;
    protected PlantConfig KindA = null!, KindB = null!;
    protected PlantFruitConfig Apple = null!, Berry = null!;

    protected void BuildGarden(int slots = 3)
    {
        Manager = On<PlantManager>("Manager");
        Pot = On<PlantPot>("Pot", new Vector3(0f, -2f, 0f), Manager.Transform);
        Pot.PlantedSeedPositions = new[]
        {
            On<Layer>("Place0", new Vector3(-0.2f, -2f, 0f), Pot.Transform).Transform,
            On<Layer>("Place1", new Vector3(0.2f, -2f, 0f), Pot.Transform).Transform,
        };
        Plant = On<Plant>("Plant", new Vector3(0f, -2f, 0f), Manager.Transform);
        Plant.SceneObject.AddComponent<Mover>();
        Stalk = On<KnobAndTubeBezierRenderer>("Stalk", new Vector3(0f, -2f, 0f), Plant.Transform);
        // The base of the ribbon is a fixed control point; the other three points are movers that
        // the plant steers as it grows.
        Stalk.StartPoint = Stalk.AddControlPoint("Start", Vector3.Zero);
        Plant.Mover_StartControl = StalkMover("StartControl");
        Plant.Mover_EndControl = StalkMover("EndControl");
        Plant.Mover_EndPoint = StalkMover("EndPoint");
        Stalk.StartControl = Plant.Mover_StartControl.Transform;
        Stalk.EndControl = Plant.Mover_EndControl.Transform;
        Stalk.EndPoint = Plant.Mover_EndPoint.Transform;
        // Show is level with the pot and Hide 2 units below it, so the target tells whether the
        // plant is up or down.
        Plant.GrowthPosition_Show = On<Layer>("Show", new Vector3(0f, -2f, 0f), Manager.Transform).Transform;
        Plant.GrowthPosition_Hide = On<Layer>("Hide", new Vector3(0f, -4f, 0f), Manager.Transform).Transform;
        Plant.PlantPot = Pot;
        Plant.FruitLayer = On<Layer>("Fruit layer", default, Manager.Transform);
        var anchors = new Transform[slots];
        for (int i = 0; i < slots; i++)
        {
            // Slots sit at 0.5, 0.65, 0.8 and 0.95 of the stalk. A fifth would fall at 1.1, past
            // the tip at 1, so more than four need a smaller step.
            Plant.FruitSpawns.Add(new FruitSpawn { BezierPercent = 0.5f + 0.15f * i });
            anchors[i] = On<Layer>("Anchor" + i, new Vector3(0f, i, 0f), Plant.Transform).Transform;
        }
        Plant.FruitAnchors = anchors;

        FruitTemplate = new SceneObject("Fruit");
        // Inactive, so the template takes no part in the scene while the plant hangs fruit made
        // from it.
        FruitTemplate.SetActive(false);
        FruitTemplate.Transform.SetParent(Manager.Transform, false);
        var fruit = FruitTemplate.AddComponent<PlantFruit>();
        FruitTemplate.AddComponent<Layer>();
        FruitTemplate.AddComponent<Mover>();
        fruit.SA_SetMoverRelativeToBezier = FruitTemplate.AddComponent<SA_SetMoverPositionRelativeToBezier>();
        fruit.SF_DistanceFromAnchor = FruitTemplate.AddComponent<SF_DistanceFromAnchor>();
        Plant.Prefab_Fruit = FruitTemplate;

        KindA = On<PlantConfig>("Kind A", default, Manager.Transform);
        KindB = On<PlantConfig>("Kind B", default, Manager.Transform);
        Apple = On<PlantFruitConfig>("Apple", default, Manager.Transform);
        Berry = On<PlantFruitConfig>("Berry", default, Manager.Transform);
        Manager.PlantConfigs = new[] { KindA, KindB };
        // Order matters, as the first accepting entry wins: a lone A gives Apple, and a lone B
        // falls through to the catch-all Berry.
        Manager.SeedPlantCombos = new[] { Combo(new[] { KindA }, Apple), Combo(Array.Empty<PlantConfig>(), Berry) };
    }

    Mover StalkMover(string name)
    {
        var mover = On<Mover>(name, new Vector3(0f, -2f, 0f), Stalk.Transform);
        // Set before the position is forced, so that zero means the stalk's base and not the
        // scene's origin 2 units above it.
        mover.MoveSpace = MoverSpace.Self;
        mover.ForcePosition(Vector3.Zero);
        return mover;
    }

    protected static FruitSeedPlantCombo Combo(PlantConfig[] required, params PlantFruitConfig[] fruit)
        => new() { RequiredSeeds = required, PlantFruit = fruit };

    /// <summary>A seed already landed in the pot.</summary>
    protected PlantSeed ReadySeed(PlantConfig kind)
    {
        var seed = On<PlantSeed>("Seed " + kind.Name, default, Manager.Transform);
        seed.SceneObject.AddComponent<Mover>();
        seed.PlantConfig = kind;
        // Puts the seed straight on the place the pot returns, with no flight. The pot counts as
        // ready only after the next call marks the seed.
        seed.Transform.Position = Pot.PlantPlantSeed(seed);
        seed.ActivateIsReadyToGrow();
        return seed;
    }

    /// <summary>
    /// The tolerance is inclusive, and a NaN fails because comparisons with NaN are false.
    /// </summary>
    protected static void AssertNear(float expected, float actual, string why, float tolerance = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{why}: expected {expected}, got {actual}");
}

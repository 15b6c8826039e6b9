using System.Numerics;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>Grows the scene's plant by a step.</summary>
public class SA_GrowPlant : StateAction
{
    public float GrowAmount = 0.05f;
    Plant? m_Plant;

    public override void Run()
    {
        if (!m_Plant.Exists()) m_Plant = FindFirst<Plant>(true);
        m_Plant?.Grow(GrowAmount);
    }
}

/// <summary>Takes this fruit off its stalk.</summary>
public class SA_PlantFruitRemove : StateAction
{
    PlantFruit? m_Fruit;
    bool m_Searched;

    public override void Run() => Lookup.InParents(this, ref m_Fruit, ref m_Searched)?.FruitRemoveFromPlant();
}

/// <summary>Active once the plant has grown to where this leaf starts to open.</summary>
public class SF_Plant_AtGrowPercent : StateFlag
{
    PlantLeaf? m_Leaf;
    bool m_Searched;

    public override bool IsActive
        => Lookup.InParents(this, ref m_Leaf, ref m_Searched) is { } leaf && leaf.Plant is { } plant && plant.GrowPercent >= leaf.StartGrowAtPercent;
}

/// <summary>
/// Keeps a leaf on its point of the stalk, opens it with the plant's growth and turns it toward the sun's pull
/// through a rotator spring, so it swings there rather than snapping.
/// </summary>
public class SA_Plant_LeafUpdate : StateAction
{
    public BounceScale? BounceScale;
    public RotatorSpring? RotatorSpring;
    public float AimAtSunResponse = 100f;

    PlantLeaf? m_Leaf;
    bool m_Searched;

    PlantLeaf? Leaf => Lookup.InParents(this, ref m_Leaf, ref m_Searched);

    protected override void OnEnable()
    {
        if (Leaf is not { } leaf) return;
        RotatorSpring?.ForceRotation(leaf.IsLeftSide ? 0f : 180f);
    }

    public override void Run()
    {
        if (Leaf is not { } leaf || leaf.Plant is not { } plant) return;
        if (plant.Bezier is { } bezier)
        {
            var p = bezier.PointAt(leaf.PercentPosition);
            var own = leaf.Transform;
            own.LocalPosition = new Vector3(p.X, p.Y, own.LocalPosition.Z);
        }
        float t = PlantLeaf.OpenAt(plant.GrowPercent, leaf.StartGrowAtPercent, leaf.EndGrowAtPercent);
        if (BounceScale.Exists()) BounceScale.GoToScale = new Vector3(t, t, t);
        if (RotatorSpring.Exists()) RotatorSpring.GoToRotation = RestAngle(leaf.IsLeftSide, t, plant.AttractorForce, AimAtSunResponse);
    }

    /// <summary>
    /// The scene angle (0 to 360) the drawing should rest at: its up pointing up (left leaf) or down, blended
    /// toward the scene's left by how far the leaf is open, then turned by the pull, clockwise for a pull to the right.
    /// </summary>
    public static float RestAngle(bool isLeftSide, float open, Vector3 attractorForce, float response)
    {
        var from = isLeftSide ? Vector2.UnitY : -Vector2.UnitY;
        var up = Vector2.Lerp(from, -Vector2.UnitX, open);
        // The z turn that takes the drawing's up onto this direction.
        float angle = MathF.Atan2(-up.X, up.Y) * (180f / MathF.PI);
        float pull = attractorForce.Length();
        if (pull > 0f) angle += attractorForce.X > 0f ? -response * pull : response * pull;
        angle %= 360f;
        return angle < 0f ? angle + 360f : angle;
    }
}

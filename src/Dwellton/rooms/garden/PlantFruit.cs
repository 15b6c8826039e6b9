/*
 * Ties one grown fruit to its plant and gives it its kind. Plant calls Config on a freshly cloned,
 * still inactive fruit, which takes its drawing and food from a PlantFruitConfig and tells two
 * helper components which curve, anchor and mover to work with. FruitRemoveFromPlant later reports
 * back to the plant, which moves the fruit from its hanging list to its picked list.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using Dwellton.Puppet.Food;
using WendleMesh;

namespace Dwellton;

/// <summary>A fruit grown on the plant: it hangs at its point on the stalk until pulled off, then is free food.</summary>
public class PlantFruit : Behaviour
{
    [Serialized] MeshAnimationSource? m_MeshAnimationSource;
    public SA_SetMoverPositionRelativeToBezier? SA_SetMoverRelativeToBezier;
    public SF_DistanceFromAnchor? SF_DistanceFromAnchor;
    public Transform? ScaleModifier;

    Transform? m_Transform;
    Layer? m_Layer;
    Mover? m_Mover;
    Edible? m_Edible;

    public MeshAnimationSource? MeshAnimationSource => m_MeshAnimationSource.Exists() ? m_MeshAnimationSource : m_MeshAnimationSource = GetComponentInChildren<MeshAnimationSource>(true);
    public Plant? Plant { get; private set; }
    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public Edible? Edible => m_Edible.Exists() ? m_Edible : m_Edible = GetComponent<Edible>();
    public new Transform Transform => m_Transform ??= base.Transform;

    public void Config(Plant plant, PlantFruitConfig? config, float growAtBezierPercent, Transform? anchor, Mover? bezierMover, Vector3 offset)
    {
        Plant = plant;
        // Without a config the fruit keeps the drawing and food its prefab came with; the curve
        // and anchor are still set below.
        if (config.Exists())
        {
            if (MeshAnimationSource is { } source) source.Animation = config.MeshAnimation;
            Edible?.CopyFrom(config.Food);
        }
        if (SA_SetMoverRelativeToBezier.Exists())
        {
            SA_SetMoverRelativeToBezier.AtPercent = growAtBezierPercent;
            SA_SetMoverRelativeToBezier.Offset = offset;
            SA_SetMoverRelativeToBezier.Bezier = plant.Bezier;
        }
        if (SF_DistanceFromAnchor.Exists())
        {
            SF_DistanceFromAnchor.Anchor = anchor;
            SF_DistanceFromAnchor.PullMover = bezierMover;
        }
        // An even chance mirrors the fruit left to right, by a negative X scale on ScaleModifier
        // alone.
        if (ScaleModifier.Exists())
            ScaleModifier.LocalScale = RandomSource.Value > 0.5f ? Vector3.One : new Vector3(-1f, 1f, 1f);
    }

    public void FruitRemoveFromPlant()
    {
        // A fruit that was given no plant, or whose plant is gone, does nothing here; a repeated
        // call is ignored by FruitRemoved.
        if (Plant.Exists()) Plant.FruitRemoved(this);
    }
}

/// <summary>One fruit kind, kept in the scene: its drawing and what it is as food.</summary>
public class PlantFruitConfig : Behaviour
{
    [Serialized] MeshAnimation? m_MeshAnimation;
    [Serialized] FoodColor? m_Food;

    public MeshAnimation? MeshAnimation { get => m_MeshAnimation; set => m_MeshAnimation = value; }
    public FoodColor? Food { get => m_Food.Exists() ? m_Food : m_Food = GetComponentInChildren<FoodColor>(true); set => m_Food = value; }
}

using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>A leaf on the stalk: where along the curve it sits, and over which span of growth it unfolds.</summary>
public class PlantLeaf : Behaviour
{
    [Serialized] bool m_IsLeftSide;
    [Serialized] float m_PercentPosition;
    [Serialized] float m_StartGrowAtPercent;
    [Serialized] float m_EndGrowAtPercent;
    [Serialized] Transform? m_Asset;
    Plant? m_Plant;
    Transform? m_Transform;

    public bool IsLeftSide => m_IsLeftSide;
    public float PercentPosition => m_PercentPosition;
    public float StartGrowAtPercent => m_StartGrowAtPercent;
    public float EndGrowAtPercent => m_EndGrowAtPercent;
    public Transform? Asset => m_Asset;
    public Plant? Plant => m_Plant.Exists() ? m_Plant : m_Plant = GetComponentInParent<Plant>(true);
    public new Transform Transform => m_Transform ??= base.Transform;

    /// <summary>For content builders.</summary>
    public void Configure(bool isLeftSide, float percentPosition, float startGrowAt, float endGrowAt, Transform asset)
    {
        m_IsLeftSide = isLeftSide;
        m_PercentPosition = percentPosition;
        m_StartGrowAtPercent = startGrowAt;
        m_EndGrowAtPercent = endGrowAt;
        m_Asset = asset;
    }

    /// <summary>How far open the leaf is at a growth: 0 below its start, 1 from its end on.</summary>
    public static float OpenAt(float growPercent, float start, float end)
    {
        if (growPercent < start) return 0f;
        // A span of no width opens at once rather than dividing by zero.
        if (end <= start) return 1f;
        return MathF.Min((growPercent - start) / (end - start), 1f);
    }
}

/// <summary>A leaf's splash zone: water drops bounce off it and the stalk and leaf wobble.</summary>
public class PlantLeafTrigger : Behaviour, ITriggerHandler2D
{
    public Mover? Mover_ControlStart;
    public Vector3 MoverBounceForce_ControlStart;
    public Mover? Mover_ControlEnd;
    public Vector3 MoverBounceForce_ControlEnd;
    public Vector2 DeflectForce;
    public float BounceScaler = 1f;

    BounceRotation? m_BounceRotation;
    PlantLeaf? m_PlantLeaf;

    public BounceRotation? BounceRotation => m_BounceRotation.Exists() ? m_BounceRotation : m_BounceRotation = GetComponent<BounceRotation>();
    public PlantLeaf? PlantLeaf => m_PlantLeaf.Exists() ? m_PlantLeaf : m_PlantLeaf = GetComponentInParent<PlantLeaf>(true);

    public void OnTriggerEnter2D(Collider2D other)
    {
        var drop = other.GetComponentInParent<WaterDrop>();
        var body = other.GetComponentInParent<Rigidbody2D>();
        if (drop == null || body == null) return;
        float side = RandomSource.Value > 0.5f ? -1f : 1f;
        body.Velocity = body.Velocity * RandomSource.Range(0.1f, 0.6f) + DeflectForce * RandomSource.Range(0.7f, 1.43f) * side;
        if (RandomSource.Value > 0.5f) drop.SpawnWaterImpact();
        BounceRotation?.Bounce(BounceScaler);
        if (Mover_ControlStart.Exists()) Mover_ControlStart.Velocity += MoverBounceForce_ControlStart;
        if (Mover_ControlEnd.Exists()) Mover_ControlEnd.Velocity += MoverBounceForce_ControlEnd;
    }

    public void OnTriggerStay2D(Collider2D other) => WaterDrop.SlowWhileInside(other);

    public void OnTriggerExit2D(Collider2D other) => WaterDrop.StopSidewaysOnLeaving(other);
}

/// <summary>A leaf dropped by the hiding plant: it drifts down slowly, shrinks, and comes to rest on the horizon.</summary>
public class PlantFallingLeaf : Behaviour
{
    public float MaxYVelocity = 1f;
    public float Horizon;

    Depth.Layer? m_Layer;
    Transform? m_Transform;
    Rigidbody2D? m_Rigidbody;

    public Depth.Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Depth.Layer>();
    Rigidbody2D? Body => m_Rigidbody.Exists() ? m_Rigidbody : m_Rigidbody = GetComponent<Rigidbody2D>();
    Transform OwnTransform => m_Transform ??= Transform;

    protected override void OnFixedUpdate() => Step(Engine.Clock.DeltaTime);

    public void Step(float dt)
    {
        if (Body is { } body)
        {
            var v = body.Velocity;
            if (MathF.Abs(v.Y) > MaxYVelocity) body.Velocity = new Vector2(v.X, MathF.CopySign(MaxYVelocity, v.Y));
        }
        var t = OwnTransform;
        t.LocalScale -= t.LocalScale * dt * 0.43f;
        var p = t.Position;
        if (p.Y < Horizon) t.Position = new Vector3(p.X, Horizon, p.Z);
    }
}

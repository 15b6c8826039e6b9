using System.Numerics;
using Engine;

namespace Dwellton.Bend;

/// <summary>Sways a prop by one amount ("Bend" in its renderer's own material copy): an idle sine plus its own sideways motion.</summary>
public class Bendable : Behaviour
{
    [Serialized] float m_IdleFrequency = 0.1f;
    [Serialized] float m_MaxIdleBend = 3f;
    [Serialized] float m_MaxVelocity = 2f;
    [Serialized] float m_MaxVelocityBend = 10f;
    [Serialized] Vector2 m_MotionOffset = new(0f, 1f);
    [Serialized] float m_Springyness = 30f;
    [Serialized] float m_Damping = 0.0625f;
    Material? m_Material;
    Renderer? m_Renderer;

    public float Bend { get; set; }
    public int BendPropertyId { get; set; }
    public float BendVelocity { get; set; }
    public Vector3 LastMotionOffsetPosition { get; set; }
    public float RandomPhase { get; set; }
    public float StartTime { get; set; }

    public float IdleFrequency { get => m_IdleFrequency; set => m_IdleFrequency = value; }
    public float MaxIdleBend { get => m_MaxIdleBend; set => m_MaxIdleBend = value; }
    public float MaxVelocity { get => m_MaxVelocity; set => m_MaxVelocity = value; }
    public float MaxVelocityBend { get => m_MaxVelocityBend; set => m_MaxVelocityBend = value; }
    public Vector2 MotionOffset { get => m_MotionOffset; set => m_MotionOffset = value; }
    public float Springyness { get => m_Springyness; set => m_Springyness = value; }
    public float Damping { get => m_Damping; set => m_Damping = value; }

    public Renderer? Renderer => m_Renderer.Exists() ? m_Renderer : m_Renderer = GetComponentInChildren<Renderer>(true);

    public Material? Material
    {
        get
        {
            if (m_Material.Exists()) return m_Material;
            var r = Renderer;
            return m_Material = r != null && r.SharedMaterial != null ? r.Material : null;
        }
    }

    public Vector3 MotionOffsetPosition => Transform.TransformPoint(new Vector3(m_MotionOffset, 0f));

    public float IdleBend => BendSpring.Idle(m_MaxIdleBend, RandomPhase, m_IdleFrequency, Engine.Clock.Time, StartTime);

    protected override void OnStart()
    {
        var r = Renderer;
        var id = Shader.PropertyToId("Bend");
        if (r == null || r.SharedMaterial == null || !r.SharedMaterial.HasProperty(id))
        {
            Log.Warning("Bendable not set up correctly; needs renderer and material with 'Bend' property", this);
            Enabled = false;
            return;
        }
        StartTime = Engine.Clock.Time;
        BendPropertyId = id;
        RandomPhase = 0f;
        LastMotionOffsetPosition = MotionOffsetPosition;
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Clock.DeltaTime;
        if (dt <= 0f) return;
        var p = MotionOffsetPosition;
        var v = BendSpring.LocalVelocity(Transform, LastMotionOffsetPosition, p, dt);
        LastMotionOffsetPosition = p;
        float target = BendSpring.Target(IdleBend, v.X, m_MaxVelocity, m_MaxVelocityBend);
        (float bend, float velocity) = BendSpring.Step(Bend, BendVelocity, target, dt, m_Springyness, m_Damping);
        Bend = bend;
        BendVelocity = velocity;
        Material?.SetFloat(BendPropertyId, Bend);
    }

    public void AddBendImpulse(float normalizedBendScale)
    {
        float scale = Math.Clamp(normalizedBendScale, -1f, 1f);
        Bend += scale * m_MaxVelocityBend;
        BendVelocity += scale * m_MaxVelocityBend;
    }
}

/*
 * Drives an object's local height and z angle from two sines that share one clock, ActiveTime, and
 * one scale, AmpScale. OnStart records the rest position; each update turns sideways speed into a
 * target scale, pulls AmpScale toward it like a damped spring, and then writes both poses. While a
 * velocity setting or the frame time isn't positive, the scale keeps its last value.
 */
using System.Numerics;
using Engine;

namespace Standalone.Title.Effect;

/// <summary>
/// Rocks an object about z and bobs it up and down on two sines; moving sideways fast swells both, through a
/// springy amplitude scale.
/// </summary>
public class RockAndBob : Behaviour
{
    [SerializedData]
    public struct SinusoidParams
    {
        public float Amplitude;
        public float Frequency;
        public float Phase;

        public SinusoidParams(float amplitude, float frequency, float phase)
        {
            Amplitude = amplitude;
            Frequency = frequency;
            Phase = phase;
        }

        /// <summary>
        /// Phase and Frequency * time count whole turns: (3, 0.2, 0) at time 1.25 is a quarter
        /// turn, the sine's peak, and gives 3.
        /// </summary>
        public readonly float Evaluate(float time) => Amplitude * MathF.Sin(2f * MathF.PI * (Phase + Frequency * time));
    }

    [Serialized] SinusoidParams m_RotationSine = new(3f, 0.2f, 0f);
    [Serialized] SinusoidParams m_BobSine = new(0.05f, 0.5f, 0f);
    [Serialized] float m_MaxVelocityAmpScale = 3f;
    [Serialized] float m_MaxVelocity = 2f;

    public SinusoidParams RotationSine { get => m_RotationSine; set => m_RotationSine = value; }
    public SinusoidParams BobSine { get => m_BobSine; set => m_BobSine = value; }
    public float MaxVelocityAmpScale { get => m_MaxVelocityAmpScale; set => m_MaxVelocityAmpScale = Math.Clamp(value, 0f, 5f); }
    public float MaxVelocity { get => m_MaxVelocity; set => m_MaxVelocity = Math.Clamp(value, 0f, 10f); }

    public float ActiveTime { get; set; }
    public float AmpScale { get; set; }
    public float AmpScaleVelocity { get; set; }
    public Vector3 BaseBobPosition { get; set; }
    public Vector3 LastPosition { get; set; }

    public float Bob
    {
        get => Transform.LocalPosition.Y;
        // Offsets the recorded base, not the current position, so bobs don't add up; local X and Z
        // return to the base as well.
        set => Transform.LocalPosition = BaseBobPosition + new Vector3(0f, value, 0f);
    }

    public float Angle
    {
        get => Transform.LocalEulerAngles.Z;
        set
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    protected override void OnStart()
    {
        AmpScale = 1f;
        BaseBobPosition = Transform.LocalPosition;
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        // Also guards the divisions by dt and m_MaxVelocity below.
        if (m_MaxVelocity > 0f && m_MaxVelocityAmpScale > 0f && dt > 0f)
        {
            var position = Transform.Position;
            var speed = (position - LastPosition) / dt;
            LastPosition = position;
            // Sideways in the object's own axes, direction only.
            float v = Vector3.Dot(speed, Vector3.Normalize(Transform.Right));
            // With the defaults 3 and 2, a sideways speed of 0.5 gives 3 * 0.5 / 2 = 0.75 and a
            // target of 2.5. The full 3 is reached at a speed of about 0.67, not at 2.
            float target = EngineMath.Lerp(1f, m_MaxVelocityAmpScale, Math.Clamp(m_MaxVelocityAmpScale * MathF.Abs(v) / m_MaxVelocity, 0f, 1f));
            AmpScaleVelocity += (target - AmpScale) * dt * 30f;
            // The damping is set per sixtieth of a second; the power keeps it even across frame
            // rates, so a frame of 1/30 keeps 0.96875 squared, about 0.938.
            AmpScaleVelocity *= MathF.Pow(0.96875f, dt * 60f);
            AmpScale += AmpScaleVelocity * dt;
        }
        ActiveTime += dt;
        Bob = AmpScale * m_BobSine.Evaluate(ActiveTime);
        Angle = AmpScale * m_RotationSine.Evaluate(ActiveTime);
    }
}

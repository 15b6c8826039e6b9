/*
 * Bounce sets an amplitude and a frequency, and OnUpdate shrinks both while adding the frequency
 * to a running phase, so the wobble slows as it fades. The angle written is the rest angle plus
 * the sine of that phase times the amplitude.
 */
using Engine;

namespace Dwellton;

/// <summary>A decaying wobble about the z axis, kicked by <see cref="Bounce"/>; holds the rest angle otherwise.</summary>
public class BounceRotation : Behaviour
{
    public float ShakeRotation;
    public float ShakeRotationCoolEase = 1f;
    public float ShakeFrequency;
    public float ShakeFrequencyCoolEase = 1f;
    public bool RandomDirection = true;

    public float CurrentShakeRotation { get; set; }
    public float CurrentShakeFrequency { get; set; }
    public float CurrentTime { get; set; }
    public float OriginalRotation { get; set; }

    /// <summary>
    /// The wobble is added to this stored angle, not to the current one, so offsets do not pile up.
    /// </summary>
    protected override void OnStart() => OriginalRotation = Transform.LocalEulerAngles.Z;

    public void Bounce(float scaler)
    {
        float sign = RandomDirection && RandomSource.Range(-1f, 1f) < 0f ? -1f : 1f;
        CurrentShakeFrequency = ShakeFrequency;
        // Replaces the running amplitude instead of adding to it; the phase in CurrentTime carries
        // on.
        CurrentShakeRotation = ShakeRotation * sign * scaler;
    }

    public void SetOriginalRotation(float rotationVal) => OriginalRotation = rotationVal;

    protected override void OnUpdate()
    {
        float dt = Engine.Clock.DeltaTime;
        CurrentShakeRotation -= CurrentShakeRotation * ShakeRotationCoolEase * dt;
        CurrentShakeFrequency -= CurrentShakeFrequency * ShakeFrequencyCoolEase * dt;
        CurrentTime += CurrentShakeFrequency * dt;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, OriginalRotation + MathF.Sin(CurrentTime) * CurrentShakeRotation);
    }
}

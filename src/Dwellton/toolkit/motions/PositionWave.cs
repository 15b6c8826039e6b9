/*
 * Draws a random amplitude, frequency and starting phase once, so several objects with the same
 * ranges need not move in step. OnUpdate then advances the phase and, for the vertical direction,
 * derives both the bob and the tilt from one sine.
 */
using System.Numerics;
using Engine;

namespace Dwellton;

/// <summary>A sine bob with a tilt of another transform; the horizontal direction only advances its phase.</summary>
public class PositionWave : Behaviour
{
    public Transform? RotateTransform;
    public float MaxRotation;
    public PositionWaveDirection Direction;
    public float Min_Amplitude = 1f;
    public float Max_Amplitude = 1f;
    public float Min_Frequency = 1f;
    public float Max_Frequency = 1f;

    public float CurrentTime { get; set; }
    public float Amplitude { get; set; }
    public float Frequency { get; set; }

    protected override void OnStart()
    {
        Amplitude = RandomSource.Range(Min_Amplitude, Max_Amplitude);
        Frequency = RandomSource.Range(Min_Frequency, Max_Frequency);
        CurrentTime = RandomSource.Range(0f, 6.2831855f);
    }

    protected override void OnUpdate()
    {
        // Frequency is in radians per second: at 1, a full cycle takes about 6.28 s.
        CurrentTime += Engine.Clock.DeltaTime * Frequency;
        if (Direction != PositionWaveDirection.Vectical) return;
        float s = MathF.Sin(CurrentTime);
        // Overwrites the whole local position, so the bob is centred on the parent's origin.
        Transform.LocalPosition = new Vector3(0f, s * Amplitude, 0f);
        // The absolute value tilts the same way on both halves of the bob: with MaxRotation 20,
        // the angle runs from 90 to 110 and back twice per cycle.
        if (RotateTransform.Exists()) RotateTransform.EulerAngles = new Vector3(0f, 0f, 90f + MathF.Abs(s) * MaxRotation);
    }
}

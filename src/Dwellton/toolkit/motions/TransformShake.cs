using System.Numerics;
using Engine;

namespace Dwellton;

/// <summary>Jumps to a random offset about its rest position every <see cref="Frequency"/> seconds while shaking; holds the rest position otherwise.</summary>
public class TransformShake : Behaviour
{
    public bool Shake;
    public float Amplitude = 1f;
    public float Frequency = 0.143f;

    public float CurrentTime { get; set; }
    public Vector3 OriginalPosition { get; set; }

    protected override void OnStart() => OriginalPosition = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        if (!Shake)
        {
            Transform.LocalPosition = OriginalPosition;
            return;
        }
        CurrentTime += Engine.Clock.DeltaTime;
        if (CurrentTime < Frequency) return;
        CurrentTime = 0f;
        Transform.LocalPosition = OriginalPosition + new Vector3(RandomSource.Range(-Amplitude, Amplitude), RandomSource.Range(-Amplitude, Amplitude), 0f);
    }
}

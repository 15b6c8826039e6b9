using System.Collections;
using System.Numerics;
using Engine;

namespace Dwellton;

/// <summary>One music note of a burst: its top part pops up, then its body squashes away and the note is gone.</summary>
public class ElevatorRadioParticle : Behaviour
{
    public Transform? TA;
    public Transform? TB;
    public float Ease = 3f;

    protected override IEnumerator? OnStartRoutine() => Play();

    IEnumerator Play()
    {
        if (TA.Exists())
        {
            while (Vector3.Distance(TA.LocalScale, Vector3.One) > 0.1f)
            {
                TA.LocalScale += (Vector3.One - TA.LocalScale) * Clock.DeltaTime * Ease;
                yield return null;
            }
            TA.LocalScale = Vector3.One;
        }
        if (TB.Exists())
        {
            while (TB.LocalScale.Y > 0.1f)
            {
                var scale = TB.LocalScale;
                scale.Y -= scale.Y * Clock.DeltaTime * Ease;
                TB.LocalScale = scale;
                yield return null;
            }
            TB.LocalScale = Vector3.Zero;
        }
        Destroy(SceneObject);
    }
}

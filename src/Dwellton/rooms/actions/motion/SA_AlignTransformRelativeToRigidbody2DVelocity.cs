/*
 * Blends the object's up vector toward the reversed velocity at each run; the velocity is not
 * normalised, so a faster body turns it harder.
 */
using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Turns an object so its top trails the body's flight, easing toward it.</summary>
public class SA_AlignTransformRelativeToRigidbody2DVelocity : StateAction
{
    public Transform? AlignTransform;
    public float Ease = 3f;
    Rigidbody2D? m_Body;
    bool m_Searched;

    public override void Run()
    {
        var body = Lookup.InParents(this, ref m_Body, ref m_Searched);
        if (body == null || !AlignTransform.Exists()) return;
        var v = body.Velocity;
        // At the default ease, a frame of 0.02 s blends 6 percent; the clamp stops a long frame
        // from overshooting.
        float f = Math.Clamp(Clock.DeltaTime * Ease, 0f, 1f);
        var up = Vector3.Lerp(AlignTransform.Up, new Vector3(-v.X, -v.Y, 0f), f);
        // Opposite vectors can cancel out in the blend, and a vector near zero length gives no
        // direction to turn to.
        if (up.LengthSquared() < 1e-12f) return;
        AlignTransform.Up = up;
    }
}

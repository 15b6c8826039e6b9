using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Stretches an object with the body's speed: rest at <see cref="Scale_Min"/>, full speed at <see cref="Scale_Max"/>.</summary>
public class SA_ScaleRelativeToRigidbody2DVelocity : StateAction
{
    public BounceScale? BounceScale;
    public float MaximunVelocity = 1f;
    public Vector3 Scale_Min;
    public Vector3 Scale_Max;
    Rigidbody2D? m_Body;
    bool m_Searched;

    public override void Run()
    {
        var body = Lookup.InParents(this, ref m_Body, ref m_Searched);
        if (body == null || !BounceScale.Exists()) return;
        float f = Math.Clamp(MathF.Min(body.Velocity.Length() / MaximunVelocity, 1f), 0f, 1f);
        BounceScale.GoToScale = Vector3.Lerp(Scale_Min, Scale_Max, f);
    }
}

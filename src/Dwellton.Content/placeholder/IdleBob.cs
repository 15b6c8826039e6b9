using System.Numerics;
using Engine;

namespace Dwellton.Content.Placeholder;

/// <summary>A gentle breathing squash and stretch about the object's origin (put it at the feet).</summary>
internal sealed class IdleBob : Behaviour
{
    public float Speed = 2.6f;
    public float Amount = 0.035f;
    float m_Phase;

    protected override void OnUpdate()
    {
        m_Phase += Clock.DeltaTime * Speed;
        float s = MathF.Sin(m_Phase);
        Transform.LocalScale = new Vector3(1f + Amount * 0.8f * s, 1f - Amount * s, 1f);
    }
}

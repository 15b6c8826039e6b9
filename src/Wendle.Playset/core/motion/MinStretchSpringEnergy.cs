using System.Numerics;
using Engine;
using WendleUtils;

namespace WendlePlayset.Core;

/// <summary>Keeps a stretch spring from settling: a push when enabled, and no damping once the wobble is at its floor.</summary>
public class MinStretchSpringEnergy : Behaviour
{
    [Serialized] StretchSpring? m_Spring;
    [Serialized] float m_MinEnergy;
    [Serialized] float m_Damping;
    Stretchable? m_Subscribed;

    public StretchSpring? Spring
    {
        get => m_Spring;
        set => m_Spring = value;
    }

    public float MinEnergy
    {
        get => m_MinEnergy;
        set => m_MinEnergy = value;
    }

    public float Damping
    {
        get => m_Damping;
        set => m_Damping = value;
    }

    public float Energy
    {
        get
        {
            var body = Body;
            if (body == null) return 0f;
            return LinearSpringStep.Energy(LinearSpringStep.Displacement(body.UnstretchedSize, body.StretchScale, m_Spring!.RestOffset), body.DistanceVelocity, m_Spring.Stiffness);
        }
    }

    public bool IsAboveMinEnergy => Body == null || Energy > m_MinEnergy;

    Stretchable? Body => m_Spring.Exists() ? m_Spring!.Stretchable : null;

    protected override void OnEnable()
    {
        var body = Body;
        if (body == null) return;
        float deficit = MathF.Max(0f, m_MinEnergy - Energy);
        // Straight down in the scene: on an upright body a squash, on an inverted one a stretch.
        body.ApplyForce(new Vector2(0f, -MathF.Sqrt(2f * deficit)));
        Unsubscribe();
        body.OnDidStretch += HandleStretch;
        m_Subscribed = body;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidStretch -= HandleStretch;
        m_Subscribed = null;
    }

    void HandleStretch(Stretchable body)
    {
        if (m_Spring.Exists()) m_Spring!.Damping = IsAboveMinEnergy ? m_Damping : 0f;
    }
}

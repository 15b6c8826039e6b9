/*
 * Runs an anticipation force and a second behaviour side by side while a character eats. Activate
 * aims the force from the food and mouth positions before starting it, and the later calls go to
 * both parts. Either part may be missing. Edible has to be set before Activate to have an effect;
 * without it the force keeps its own angles.
 */
using Engine;
using Dwellton.Puppet.Food;
using Dwellton.Utils;

namespace Dwellton.Puppet.Behaviours;

/// <summary>What a character runs while eating: a push toward the food's side, then whatever else the scene adds.</summary>
public class EatBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] EatingMouth? m_EatingMouth;
    [Serialized, Implements(typeof(Component), typeof(IForceBehaviour))] Component? m_AnticipateForce;
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_OtherBehaviour;
    bool m_SearchedForce;

    /// <summary>The food being eaten, when the caller gives it.</summary>
    public IEdible? Edible { get; set; }

    public EatingMouth? EatingMouth
    {
        get => m_EatingMouth.Exists() ? m_EatingMouth : m_EatingMouth = PuppetUtil.Find<EatingMouth>(this);
        set => m_EatingMouth = value;
    }

    /// <summary>Unset, the lerping force below takes the part.</summary>
    public IForceBehaviour? AnticipateForce
    {
        get
        {
            var force = ImplementsAttribute.Resolve<IForceBehaviour>(m_AnticipateForce);
            // The children are searched once, and an assignment also ends the search, so setting
            // null means no force.
            if (force != null || m_SearchedForce) return force;
            m_SearchedForce = true;
            force = GetComponentInChildren<LerpingForce>(includeInactive: true);
            m_AnticipateForce = force as Component;
            return force;
        }
        set
        {
            m_AnticipateForce = value as Component;
            m_SearchedForce = true;
        }
    }

    public IRigBehaviour? OtherBehaviour
    {
        get => ImplementsAttribute.Resolve<IRigBehaviour>(m_OtherBehaviour);
        set => m_OtherBehaviour = value as Component;
    }

    public void Activate()
    {
        var force = AnticipateForce;
        if (force != null)
        {
            if (Edible?.Moveable is { } body && body.Exists() && EatingMouth is { } mouth)
            {
                // Points from the food to the mouth: food at (1, 0) and a mouth at (0, 0) give 180
                // degrees. Start and end are equal, so the angle does not change while the force
                // runs.
                var d = mouth.Position - body.Position;
                float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
                force.StartAngle = angle;
                force.EndAngle = angle;
            }
            force.Activate();
        }
        OtherBehaviour?.Activate();
    }

    public void UpdateBehaviour()
    {
        AnticipateForce?.UpdateBehaviour();
        OtherBehaviour?.UpdateBehaviour();
    }

    public void Deactivate()
    {
        AnticipateForce?.Deactivate();
        OtherBehaviour?.Deactivate();
    }
}

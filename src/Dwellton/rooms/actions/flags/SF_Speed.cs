using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Tests a mover's speed in x and y against a lower and an upper bound.</summary>
public class SF_Speed : StateFlag
{
    [Serialized] Mover? m_Mover;
    [Serialized] bool m_Invert;
    [Serialized] bool m_MustBeAboveMin;
    [Serialized] float m_MinSpeed;
    [Serialized] bool m_MustBeBelowMax;
    [Serialized] float m_MaxSpeed;

    public Mover? Mover { get => Lookup.Alive(m_Mover); set => m_Mover = value; }
    public bool Invert { get => m_Invert; set => m_Invert = value; }
    public bool MustBeAboveMin { get => m_MustBeAboveMin; set => m_MustBeAboveMin = value; }
    public float MinSpeed { get => m_MinSpeed; set => m_MinSpeed = value; }
    public bool MustBeBelowMax { get => m_MustBeBelowMax; set => m_MustBeBelowMax = value; }
    public float MaxSpeed { get => m_MaxSpeed; set => m_MaxSpeed = value; }

    public float Speed
    {
        get
        {
            if (Mover is not { } mover) return 0f;
            var v = mover.Velocity;
            return MathF.Sqrt(v.X * v.X + v.Y * v.Y);
        }
    }

    /// <summary>What a newly added flag starts with: at most speed 1, on the mover found on its object or above.</summary>
    public void Reset()
    {
        m_MustBeBelowMax = true;
        m_MaxSpeed = 1f;
        m_Mover = GetComponentInParent<Mover>(includeInactive: true);
    }

    public override bool IsActive
    {
        get
        {
            float speed = Speed;
            bool pass = (!m_MustBeAboveMin || speed >= m_MinSpeed) && (!m_MustBeBelowMax || speed <= m_MaxSpeed);
            return pass != m_Invert;
        }
    }
}

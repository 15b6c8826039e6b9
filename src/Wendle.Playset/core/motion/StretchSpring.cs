using Engine;

namespace WendlePlayset.Core;

/// <summary>
/// Pulls a stretchable toward its rest offset with damping; pushes from outside are capped at the energy of a
/// displacement of <see cref="StretchLimit"/>, the spring's own step is not.
/// </summary>
public class StretchSpring : ScaleBodySpring<Stretchable>
{
    [Serialized] Stretchable? m_Stretchable;
    [Serialized] float m_StretchLimit;

    public float StretchLimit
    {
        get => m_StretchLimit;
        set => m_StretchLimit = value;
    }

    public Stretchable? Stretchable
    {
        get => FindBody(ref m_Stretchable);
        set => m_Stretchable = value;
    }

    private protected override Stretchable? Body => Stretchable;

    private protected override float Limit => m_StretchLimit;
}

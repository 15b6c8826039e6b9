using Engine;

namespace WendlePlayset.Core;

/// <summary>
/// Pulls a scaleable toward its rest offset with damping; pushes from outside are capped at the energy of a
/// displacement of <see cref="ScaleLimit"/>, the spring's own step is not.
/// </summary>
public class ScaleSpring : ScaleBodySpring<Scaleable>
{
    [Serialized] Scaleable? m_Scaleable;
    [Serialized] float m_ScaleLimit;

    public float ScaleLimit
    {
        get => m_ScaleLimit;
        set => m_ScaleLimit = value;
    }

    public Scaleable? Scaleable
    {
        get => FindBody(ref m_Scaleable);
        set => m_Scaleable = value;
    }

    private protected override Scaleable? Body => Scaleable;

    private protected override float Limit => m_ScaleLimit;
}

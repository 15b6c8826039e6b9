using Engine;

namespace WendlePlayset.Rigs;

/// <summary>A body part named by its key, for the content that uses it.</summary>
public class BodyPart : MeshPart
{
    [Serialized] BodyPartKey m_Key;

    public BodyPartKey Key { get => m_Key; set => m_Key = value; }
}

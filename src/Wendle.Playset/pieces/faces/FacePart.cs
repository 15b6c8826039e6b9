using Engine;

namespace WendlePlayset.Rigs;

/// <summary>A flat mesh part of a face (eye, pupil, mouth) whose mesh an expression swaps.</summary>
public class FacePart : MeshPart
{
    [Serialized] FacePartKey m_Key;

    public FacePartKey Key { get => m_Key; set => m_Key = value; }
}

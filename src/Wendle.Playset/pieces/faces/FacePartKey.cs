/*
 * Tells apart the flat mesh parts that make up a face.
 */
namespace WendlePlayset.Rigs;

public enum FacePartKey
{
    Eye = 0,
    Pupil = 1,
    Mouth = 2,
}

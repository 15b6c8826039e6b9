/*
 * Works out where the pupil belongs within the bounds of the eye's shape and moves it there step
 * by step, one step per ApplyLookVector call.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Rigs;

/// <summary>Moves its pupil inside the eye's shape toward a look direction.</summary>
public class Eye : Behaviour
{
    [Serialized] FacePart? m_Shape;
    [Serialized] FacePart? m_Pupil;
    [Serialized] float m_PupilResponse;

    public FacePart? Shape { get => m_Shape; set => m_Shape = value; }
    public FacePart? Pupil { get => m_Pupil; set => m_Pupil = value; }
    public float PupilResponse { get => m_PupilResponse; set => m_PupilResponse = value; }

    public void SetShapeMesh(Mesh? mesh)
    {
        if (m_Shape.Exists()) m_Shape!.Mesh = mesh;
    }

    /// <summary>The pupil's local target for a scene look vector of length 0 to 1.</summary>
    public Vector2 CalculateTargetPupilOffset(Vector2 lookVector)
    {
        if (!m_Shape.Exists() || !m_Pupil.Exists()) return Vector2.Zero;
        var parent = m_Pupil!.Transform.Parent;
        var v3 = new Vector3(lookVector, 0f);
        // Turns the scene direction into the parent's space. Under a parent rotated 90 degrees
        // counterclockwise, a look of (1, 0) becomes (0, -1).
        if (parent != null) v3 = Vector3.Transform(v3, Quaternion.Inverse(parent.Rotation));
        var shape = m_Shape!.MeshBounds;
        var pupil = m_Pupil.MeshBounds;
        float hx = shape.Extents.X - pupil.Extents.X;
        // The floor of 0 keeps the pupil at mid-height in an eye flatter than the pupil; a
        // negative range would move it against the look.
        float hy = MathF.Max(0f, shape.Extents.Y - pupil.Extents.X);
        return new Vector2(shape.Center.X + hx * v3.X, shape.Center.Y + hy * v3.Y);
    }

    public void ApplyLookVector(Vector2 lookVector)
    {
        if (!m_Pupil.Exists()) return;
        var target = CalculateTargetPupilOffset(lookVector);
        var current = m_Pupil!.LocalPosition;
        // Covers a share of the remaining gap: a response of 0.25 moves a gap of 0.4 by 0.1.
        m_Pupil.LocalPosition = current + m_PupilResponse * (target - current);
    }
}

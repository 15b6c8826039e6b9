/*
 * Adds tolerance checks for vectors, colours, angles and rotations that the math tests call in
 * place of exact equality. Each one reduces the two values to a single distance or angle and fails
 * with both values in the message when that exceeds the tolerance.
 */
using System.Numerics;

namespace Engine.Tests.Math;

static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    public static void Near(Color expected, Color actual, float tolerance = 1e-4f)
    {
        // Both colours convert to Vector4, so one distance covers all four components.
        Vector4 e = expected, a = actual;
        if (Vector4.Distance(e, a) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Angles equal modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-2f)
    {
        // The wrapped difference makes 359.999 and 0 differ by 0.001 instead of almost a full
        // turn.
        float d = MathF.Abs(EngineMath.DeltaAngle(expected, actual));
        if (d > tolerance) Assert.Fail($"Expected angle {expected} but got {actual}.");
    }

    /// <summary>Same rotation (q and -q are the same).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.05f)
    {
        // Measured in degrees of turn between the two, not component by component.
        float angle = VectorMath.Angle(expected, actual);
        if (angle > toleranceDegrees) Assert.Fail($"Rotations differ by {angle} degrees: {expected} vs {actual}.");
    }
}

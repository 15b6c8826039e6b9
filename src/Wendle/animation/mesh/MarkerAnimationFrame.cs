using System.Numerics;
using Engine;

namespace WendleMesh;

/// <summary>One frame of a marker track: whether the marker is there, and its 2D placement (degrees for angles).</summary>
[SerializedData]
public struct MarkerAnimationFrame : IEquatable<MarkerAnimationFrame>
{
    public bool Active;
    public Vector2 Position;
    public float Rotation;
    public Vector2 Scale;
    public Vector2 Skew;

    /// <summary>Skews summing to between 90 and 270 degrees (rounded half to even) stand for a mirrored marker.</summary>
    public readonly bool IsFlipped
        => Skew != Vector2.Zero && Math.Round((MathF.Abs(Skew.X) + MathF.Abs(Skew.Y)) / 180.0, MidpointRounding.ToEven) == 1.0;

    public readonly Vector2 GetPosition() => Position;

    public readonly Vector2 GetScale() => Scale;

    public readonly Vector3 GetEulerAngles() => IsFlipped ? new Vector3(180f, 0f, Skew.Y) : new Vector3(0f, 0f, Rotation);

    public readonly Quaternion GetRotation() => VectorMath.QuaternionEuler(GetEulerAngles());

    public readonly bool Equals(MarkerAnimationFrame other)
        => Active == other.Active && Position == other.Position && Rotation.Equals(other.Rotation) && Scale == other.Scale && Skew == other.Skew;

    public override readonly bool Equals(object? obj) => obj is MarkerAnimationFrame f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(Active, Position, Rotation, Scale, Skew);

    public static bool operator ==(MarkerAnimationFrame a, MarkerAnimationFrame b) => a.Equals(b);

    public static bool operator !=(MarkerAnimationFrame a, MarkerAnimationFrame b) => !a.Equals(b);
}

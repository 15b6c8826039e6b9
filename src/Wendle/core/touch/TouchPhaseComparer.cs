/*
 * Equality and hashing both rest on the phase's integer value, so equal phases always share a
 * hash.
 */
namespace WendleTouch;

/// <summary>Compares phase keys without boxing.</summary>
internal sealed class TouchPhaseComparer : IEqualityComparer<TouchPhase>
{
    public static readonly TouchPhaseComparer Instance = new();

    public bool Equals(TouchPhase x, TouchPhase y) => x == y;

    public int GetHashCode(TouchPhase obj) => (int)obj;
}

using System.Numerics;

namespace Engine;

/// <summary>
/// The shared random numbers of the game: ints in [min, max), floats in [a, b] with both ends
/// included. Same seed, same sequence, on every machine. Use a <see cref="RandomStream"/> for a private one.
/// </summary>
public static class RandomSource
{
    internal const int DefaultSeed = 0x5EED;

    static readonly RandomStream s_Stream = new(DefaultSeed);

    public static void Seed(int seed) => s_Stream.Seed(seed);

    /// <summary>Restores the fixed start-up sequence.</summary>
    internal static void ResetForTests() => s_Stream.Seed(DefaultSeed);

    internal static int NextSeed() => (int)s_Stream.NextUInt();

    public static int Range(int minInclusive, int maxExclusive) => s_Stream.Range(minInclusive, maxExclusive);

    public static float Range(float a, float b) => s_Stream.Range(a, b);

    public static float Value => s_Stream.Value;

    public static Vector2 InsideUnitCircle => s_Stream.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => s_Stream.InsideUnitSphere;

    public static Vector3 OnUnitSphere => s_Stream.OnUnitSphere;

    public static Quaternion RotationUniform => s_Stream.RotationUniform;

    public static Color ColorHSV() => s_Stream.ColorHSV();

    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f, float alphaMin = 1f, float alphaMax = 1f)
        => s_Stream.ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, alphaMin, alphaMax);
}

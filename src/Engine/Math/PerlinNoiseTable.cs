/*
 * Computes repeatable 2D gradient noise in 0..1: Sample hashes the four corners of the lattice
 * cell around a point through a permutation table built once at type initialisation, takes a Grad
 * value at each and blends them by Fade weights.
 */
namespace Engine;

/// <summary>Lattice data and sampling for <see cref="EngineMath.PerlinNoise"/>.</summary>
internal static class PerlinNoiseTable
{
    // Doubled so a lattice hash never needs a wrap.
    static readonly byte[] s_Perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        // Fixed shuffle: the noise must not change between runs or machines.
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++) p[256 + i] = p[i];
        return p;
    }

    public static float Sample(float x, float y)
    {
        double fx = Math.Floor((double)x), fy = Math.Floor((double)y);
        // The mask also wraps negatives, so cell -1 becomes 255 and the noise repeats every 256
        // units.
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        double dx = x - fx, dy = y - fy;
        double u = Fade(dx), v = Fade(dy);

        var p = s_Perm;
        // The largest index is 255 + 255 + 1 = 511, the table's last entry.
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1];
        int ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];

        double x1 = Lerp(Grad(aa, dx, dy), Grad(ba, dx - 1, dy), u);
        double x2 = Lerp(Grad(ab, dx, dy - 1), Grad(bb, dx - 1, dy - 1), u);
        double n = Lerp(x1, x2, v);
        // Whole-number coordinates give n = 0, so 0.5.
        return (float)Math.Clamp((n + 1.0) * 0.5, 0.0, 1.0);
    }

    /// <summary>
    /// Its slope is zero at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);

    static double Lerp(double a, double b, double t) => a + (b - a) * t;

    static double Grad(int hash, double x, double y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}

using System.Numerics;

namespace Engine;

/// <summary>
/// Seedable random numbers (xoshiro128**) that give the same sequence for a seed on every machine:
/// only integer steps and exactly rounded float operations are used. Not thread-safe.
/// </summary>
public sealed class RandomStream
{
    const float MaxDraw24 = 16777215f; // 2^24 - 1

    uint m_S0, m_S1, m_S2, m_S3;

    public RandomStream(int seed) => Seed(seed);

    /// <summary>Seeded from the shared <see cref="RandomSource"/>, so a seeded run stays repeatable.</summary>
    public RandomStream() : this(RandomSource.NextSeed()) { }

    /// <summary>Restarts the sequence; the same seed always gives the same sequence.</summary>
    public void Seed(int seed)
    {
        // Spread the seed over the state with splitmix64 so near seeds give unrelated streams.
        ulong x = (ulong)(uint)seed;
        ulong a = SplitMix64(ref x), b = SplitMix64(ref x);
        m_S0 = (uint)a;
        m_S1 = (uint)(a >> 32);
        m_S2 = (uint)b;
        m_S3 = (uint)(b >> 32);
        if ((m_S0 | m_S1 | m_S2 | m_S3) == 0) m_S0 = 1; // the all-zero state never leaves zero
    }

    static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(m_S1 * 5u, 7) * 9u;
        uint t = m_S1 << 9;
        m_S2 ^= m_S0;
        m_S3 ^= m_S1;
        m_S1 ^= m_S2;
        m_S0 ^= m_S3;
        m_S2 ^= t;
        m_S3 = BitOperations.RotateLeft(m_S3, 11);
        return result;
    }

    /// <summary>An int in [minInclusive, maxExclusive), without bias; minInclusive when maxExclusive &lt;= minInclusive.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint range = (uint)((long)maxExclusive - minInclusive);
        // Multiply-shift with rejection of the few low values that would favour some results.
        ulong m = (ulong)NextUInt() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = (0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }
        return (int)((long)minInclusive + (long)(m >> 32));
    }

    /// <summary>A float between a and b with both ends included (in either order).</summary>
    public float Range(float a, float b) => InclusiveRange(a, b, Value);

    /// <summary>A float in [0, 1], both ends included, in steps of 1 / (2^24 - 1).</summary>
    public float Value => UnitFromDraw24(NextUInt() >> 8);

    internal static float UnitFromDraw24(uint draw24) => draw24 / MaxDraw24;

    // This form gives a and b exactly at t = 0 and t = 1, which a + (b - a) * t does not.
    internal static float InclusiveRange(float a, float b, float t)
    {
        float v = a * (1f - t) + b * t;
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>A point uniformly inside (or on) the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point uniformly inside (or on) the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A uniformly spread unit vector.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f);
                float sq = p.LengthSquared();
                // Tiny points would normalize poorly.
                if (sq <= 1f && sq > 1e-4f) return p / MathF.Sqrt(sq);
            }
        }
    }

    /// <summary>A uniformly spread rotation.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            while (true)
            {
                var p = new Vector4(Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f);
                float sq = p.LengthSquared();
                // A point uniform in the 4D ball, pushed out to its surface, is a uniform rotation.
                if (sq <= 1f && sq > 1e-4f)
                {
                    p /= MathF.Sqrt(sq);
                    return new Quaternion(p.X, p.Y, p.Z, p.W);
                }
            }
        }
    }

    /// <summary>A random opaque colour with any hue, saturation and value.</summary>
    public Color ColorHSV() => ColorHSV(0f, 1f, 0f, 1f, 0f, 1f, 1f, 1f);

    /// <summary>A random colour whose hue, saturation, value and alpha lie in the given 0..1 ranges.</summary>
    public Color ColorHSV(float hueMin, float hueMax, float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f, float alphaMin = 1f, float alphaMax = 1f)
    {
        float h = InclusiveRange(hueMin, hueMax, Value);
        float s = InclusiveRange(saturationMin, saturationMax, Value);
        float v = InclusiveRange(valueMin, valueMax, Value);
        var c = Color.HSVToRGB(h, s, v, true);
        return c.WithAlpha(InclusiveRange(alphaMin, alphaMax, Value));
    }
}

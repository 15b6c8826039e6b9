namespace Engine;

/// <summary>
/// Colour over a time of 0..1 from separate colour and alpha keys (at most <see cref="MaxKeys"/> each).
/// With no keys of a kind the gradient is white or opaque.
/// </summary>
public class ColorGradient
{
    public const int MaxKeys = 8;

    GradientColorKey[] m_ColorKeys;
    GradientAlphaKey[] m_AlphaKeys;

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public ColorGradient()
    {
        m_ColorKeys = new GradientColorKey[] { new(Color.White, 0f), new(Color.White, 1f) };
        m_AlphaKeys = new GradientAlphaKey[] { new(1f, 0f), new(1f, 1f) };
    }

    /// <summary>A copy of another gradient: its keys are checked and sorted already.</summary>
    internal ColorGradient(ColorGradient source)
    {
        m_ColorKeys = source.m_ColorKeys.AsSpan().ToArray();
        m_AlphaKeys = source.m_AlphaKeys.AsSpan().ToArray();
        Mode = source.Mode;
    }

    /// <summary>A copy of the colour keys, sorted by time; setting copies, clamps times to 0..1 and sorts.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => m_ColorKeys.AsSpan().ToArray();
        set => m_ColorKeys = Prepare(value, k => k.Time, (k, t) => new GradientColorKey(k.Color, t), nameof(ColorKeys));
    }

    /// <summary>A copy of the alpha keys, sorted by time; setting copies, clamps times to 0..1 and sorts.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => m_AlphaKeys.AsSpan().ToArray();
        set => m_AlphaKeys = Prepare(value, k => k.Time, (k, t) => new GradientAlphaKey(k.Alpha, t), nameof(AlphaKeys));
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // Check both before changing either.
        var c = Prepare(colorKeys, k => k.Time, (k, t) => new GradientColorKey(k.Color, t), nameof(colorKeys));
        var a = Prepare(alphaKeys, k => k.Time, (k, t) => new GradientAlphaKey(k.Alpha, t), nameof(alphaKeys));
        m_ColorKeys = c;
        m_AlphaKeys = a;
    }

    static T[] Prepare<T>(T[] keys, Func<T, float> time, Func<T, float, T> withTime, string paramName)
    {
        ArgumentNullException.ThrowIfNull(keys, paramName);
        if (keys.Length > MaxKeys)
            throw new ArgumentException($"A gradient holds at most {MaxKeys} keys of each kind, not {keys.Length}.", paramName);
        return keys.Select(k => withTime(k, EngineMath.Clamp01(time(k)))).OrderBy(time).ToArray();
    }

    /// <summary>The colour at time t (clamped to 0..1).</summary>
    public Color Evaluate(float t)
    {
        t = EngineMath.Clamp01(t);
        var rgb = EvaluateColor(t);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(t));
    }

    Color EvaluateColor(float t)
    {
        var keys = m_ColorKeys;
        if (keys.Length == 0) return Color.White;
        int i = Segment(keys, t, out float f);
        if (i < 0) return keys[0].Color;
        if (i >= keys.Length - 1) return keys[^1].Color;
        if (Mode == GradientMode.Fixed) return f > 0f ? keys[i + 1].Color : keys[i].Color;
        return Color.LerpUnclamped(keys[i].Color, keys[i + 1].Color, f);
    }

    float EvaluateAlpha(float t)
    {
        var keys = m_AlphaKeys;
        if (keys.Length == 0) return 1f;
        int i = Segment(keys, t, out float f);
        if (i < 0) return keys[0].Alpha;
        if (i >= keys.Length - 1) return keys[^1].Alpha;
        if (Mode == GradientMode.Fixed) return f > 0f ? keys[i + 1].Alpha : keys[i].Alpha;
        return EngineMath.LerpUnclamped(keys[i].Alpha, keys[i + 1].Alpha, f);
    }

    // Evaluate runs per particle per frame: these overloads take the arrays directly so nothing is allocated.
    static int Segment(GradientColorKey[] keys, float t, out float f)
    {
        f = 0f;
        if (t < keys[0].Time) return -1;
        int i = 0;
        while (i < keys.Length - 1 && keys[i + 1].Time <= t) i++;
        if (i < keys.Length - 1) f = Fraction(keys[i].Time, keys[i + 1].Time, t);
        return i;
    }

    static int Segment(GradientAlphaKey[] keys, float t, out float f)
    {
        f = 0f;
        if (t < keys[0].Time) return -1;
        int i = 0;
        while (i < keys.Length - 1 && keys[i + 1].Time <= t) i++;
        if (i < keys.Length - 1) f = Fraction(keys[i].Time, keys[i + 1].Time, t);
        return i;
    }

    /// <summary>The fraction of the way from key time t0 to t1 (0 when they coincide).</summary>
    static float Fraction(float t0, float t1, float t) => t1 > t0 ? (t - t0) / (t1 - t0) : 0f;
}

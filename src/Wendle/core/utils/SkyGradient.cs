using Engine;

namespace WendleUtils;

/// <summary>
/// A sky colour ramp driven by a progress value: one column per colour gradient, 128 rows sampling it
/// from 0 to 1, for a sky shader that reads the ramp as "_MainTex" and the progress as "_Progress".
/// The ramp is built as 8-bit pixels here; handing it to the object's renderer as a texture with those
/// two shader values waits for the engine's renderers and textures.
/// </summary>
public class SkyGradient : Behaviour
{
    public const int GRADIENT_MAX_COLORS = 128;

    float m_Interval;
    List<ColorGradient> m_GradientColors = new();
    Color32[]? m_ColorRamp;
    int m_RampWidth;

    /// <summary>The progress, 0 to 1.</summary>
    public float Progress
    {
        get => m_Interval;
        set
        {
            m_Interval = EngineMath.Clamp01(value);
            ApplyProgress();
        }
    }

    /// <summary>The gradients, one ramp column each; setting them rebuilds the ramp once the component has started.</summary>
    public List<ColorGradient> GradientColors
    {
        get => m_GradientColors;
        set
        {
            m_GradientColors = value ?? new List<ColorGradient>();
            if (m_ColorRamp != null) BuildRamp();
        }
    }

    /// <summary>The ramp's pixels, row by row (row j samples every gradient at j / 127); none before the first frame.</summary>
    internal Color32[]? ColorRamp => m_ColorRamp;
    internal int RampWidth => m_RampWidth;
    internal int RampHeight => m_ColorRamp == null ? 0 : GRADIENT_MAX_COLORS;

    protected override void OnStart() => BuildRamp();

    void BuildRamp()
    {
        if (m_GradientColors.Count == 0)
        {
            var blackToWhite = new ColorGradient();
            blackToWhite.SetKeys(
                new[] { new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
            m_GradientColors.Add(blackToWhite);
        }
        int width = m_GradientColors.Count;
        if (m_ColorRamp == null || m_RampWidth != width)
        {
            m_ColorRamp = new Color32[width * GRADIENT_MAX_COLORS];
            m_RampWidth = width;
        }
        for (int j = 0; j < GRADIENT_MAX_COLORS; j++)
        {
            float position = j / (float)(GRADIENT_MAX_COLORS - 1);
            for (int i = 0; i < width; i++)
                m_ColorRamp[j * width + i] = m_GradientColors[i]?.Evaluate(position) ?? Color.Black;
        }
        ApplyProgress();
    }

    void ApplyProgress()
    {
        // The renderer's "_MainTex" and "_Progress" are set here once the engine has renderers.
    }
}

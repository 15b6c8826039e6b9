using Engine;

namespace WendleUtils;

/// <summary>
/// A sky colour ramp driven by a progress value: a texture with one column per colour gradient and 128 rows
/// sampling it from 0 to 1, handed to the renderer on the object as "_MainTex" with the progress as "_Progress"
/// (see <see cref="SkyGradientShader"/>, which a renderer without a material is given).
/// </summary>
public class SkyGradient : Behaviour
{
    public const int GRADIENT_MAX_COLORS = 128;

    /// <summary>The shader value that carries the progress.</summary>
    public const string ProgressProperty = "_Progress";

    static readonly int s_ProgressId = Shader.PropertyToId(ProgressProperty);

    [Serialized] float m_Interval;
    [Serialized] List<ColorGradient> m_GradientColors = new();
    Texture2D? m_ColorRamp;
    MaterialPropertyBlock? m_MaterialPropertyBlock;
    Renderer? m_Renderer;
    bool m_Started;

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
            if (m_Started) BuildRamp();
        }
    }

    /// <summary>The ramp texture: texel (i, j) is gradient i at j / 127. None before the first frame or without a renderer.</summary>
    internal Texture2D? ColorRamp => m_ColorRamp.Exists() ? m_ColorRamp : null;
    internal int RampWidth => ColorRamp?.Width ?? 0;
    internal int RampHeight => ColorRamp?.Height ?? 0;

    protected override void OnStart()
    {
        m_Started = true;
        BuildRamp();
    }

    protected override void OnDestroy()
    {
        if (m_ColorRamp.Exists()) Destroy(m_ColorRamp);
        m_ColorRamp = null;
    }

    void BuildRamp()
    {
        if (!m_Renderer.Exists()) m_Renderer = GetComponent<Renderer>();
        var renderer = m_Renderer;
        if (renderer == null) return;
        if (m_GradientColors.Count == 0)
        {
            var blackToWhite = new ColorGradient();
            blackToWhite.SetKeys(
                new[] { new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
            m_GradientColors.Add(blackToWhite);
        }
        int width = m_GradientColors.Count;
        if (!m_ColorRamp.Exists() || m_ColorRamp.Width != width || m_ColorRamp.Height != GRADIENT_MAX_COLORS)
        {
            if (m_ColorRamp.Exists()) Destroy(m_ColorRamp);
            m_ColorRamp = new Texture2D(width, GRADIENT_MAX_COLORS, TextureFormat.RGBA32)
            {
                Name = $"{Name} Sky Ramp",
                FilterMode = FilterMode.Bilinear,
                WrapMode = TextureWrapMode.Clamp,
            };
        }
        var pixels = m_ColorRamp.GetRawPixels();
        for (int j = 0; j < GRADIENT_MAX_COLORS; j++)
        {
            float position = j / (float)(GRADIENT_MAX_COLORS - 1);
            for (int i = 0; i < width; i++)
                pixels[j * width + i] = m_GradientColors[i]?.Evaluate(position) ?? Color.Black;
        }
        m_ColorRamp.Apply();
        if (!renderer.SharedMaterial.Exists()) renderer.SharedMaterial = new Material(SkyGradientShader.ShaderName) { Name = $"{Name} Sky" };
        ApplyProgress();
    }

    /// <summary>Puts the ramp and the progress into the renderer's own values, keeping any others it has.</summary>
    void ApplyProgress()
    {
        if (!m_ColorRamp.Exists() || !m_Renderer.Exists()) return;
        var block = m_MaterialPropertyBlock ??= new MaterialPropertyBlock();
        m_Renderer.GetPropertyBlock(block);
        block.SetTexture(Shader.MainTextureId, m_ColorRamp);
        block.SetFloat(s_ProgressId, m_Interval);
        m_Renderer.SetPropertyBlock(block);
    }
}

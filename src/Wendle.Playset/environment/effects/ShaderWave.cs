using Engine;

namespace WendlePlayset.Effects;

/// <summary>
/// Feeds a wave shader its amplitude, wavelength and a travelling phase through the renderer's property block.
/// Fires and ponds each have their own kind, so each finds only its own.
/// </summary>
public abstract class ShaderWave : Behaviour
{
    public const string AmplitudeProperty = "_Amplitude";
    public const string WavelengthProperty = "_Wavelength";
    public const string PhaseProperty = "_Phase";

    [Serialized] MeshRenderer? m_Renderer;
    [Serialized] float m_Amplitude;
    [Serialized] float m_Wavelength;
    [Serialized] float m_Phase;
    [Serialized] float m_Velocity;
    MaterialPropertyBlock? m_MaterialPropertyBlock;
    bool m_Applied;

    public int AmplitudePropertyID { get; set; }
    public int WavelengthPropertyID { get; set; }
    public int PhasePropertyID { get; set; }

    public MeshRenderer? Renderer
    {
        get => m_Renderer.Exists() ? m_Renderer : m_Renderer = GetComponentInChildren<MeshRenderer>();
        set => m_Renderer = value;
    }

    public float Amplitude
    {
        get => m_Amplitude;
        set => m_Amplitude = value;
    }

    public float Wavelength
    {
        get => m_Wavelength;
        set => m_Wavelength = value;
    }

    public float Velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }

    /// <summary>The place in the cycle; the remainder keeps the value's sign, so a backward wave runs in (−1, 0].</summary>
    public float Phase
    {
        get => m_Phase;
        set => m_Phase = value % 1f;
    }

    public MaterialPropertyBlock MaterialPropertyBlock
    {
        get
        {
            if (m_MaterialPropertyBlock != null) return m_MaterialPropertyBlock;
            m_MaterialPropertyBlock = new MaterialPropertyBlock();
            Renderer?.GetPropertyBlock(m_MaterialPropertyBlock);
            return m_MaterialPropertyBlock;
        }
    }

    public bool IsEnabled
    {
        get
        {
            var material = Renderer?.SharedMaterial;
            return material.Exists() && material!.HasProperty(AmplitudePropertyID) && material.HasProperty(WavelengthPropertyID)
                && material.HasProperty(PhasePropertyID);
        }
    }

    public void UpdateWave()
    {
        Phase = m_Phase + m_Velocity;
        ApplyProperties();
    }

    public void ApplyProperties()
    {
        if (!IsEnabled) return;
        var block = MaterialPropertyBlock;
        block.SetFloat(AmplitudePropertyID, m_Amplitude);
        block.SetFloat(WavelengthPropertyID, m_Wavelength);
        block.SetFloat(PhasePropertyID, m_Phase);
        Renderer!.SetPropertyBlock(block);
    }

    protected override void OnCreate()
    {
        AmplitudePropertyID = Shader.PropertyToId(AmplitudeProperty);
        WavelengthPropertyID = Shader.PropertyToId(WavelengthProperty);
        PhasePropertyID = Shader.PropertyToId(PhaseProperty);
    }

    // A wave that is never advanced still shows its authored values.
    protected override void OnUpdate()
    {
        if (m_Applied) return;
        m_Applied = true;
        ApplyProperties();
    }
}

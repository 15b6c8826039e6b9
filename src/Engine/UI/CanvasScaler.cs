using System.Numerics;

namespace Engine;

/// <summary>Sets the scale factor of the root screen-space canvas on its object, every frame before layout.</summary>
public sealed class CanvasScaler : Behaviour, ISerializationHooks
{
    [Serialized] CanvasScaleMode m_ScaleMode = CanvasScaleMode.ConstantPixelSize;
    [Serialized] float m_ScaleFactor = 1f;
    [Serialized] Vector2 m_ReferenceResolution = new(800f, 600f);
    [Serialized] ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [Serialized] float m_Match;
    [Serialized] float m_ReferenceDpi = 96f;

    public CanvasScaleMode ScaleMode
    {
        get => m_ScaleMode;
        set => m_ScaleMode = value;
    }

    /// <summary>The factor used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => m_ScaleFactor;
        set => m_ScaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The screen size the layout was made for, in <see cref="CanvasScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 ReferenceResolution
    {
        get => m_ReferenceResolution;
        set => m_ReferenceResolution = new Vector2(MathF.Max(1e-5f, value.X), MathF.Max(1e-5f, value.Y));
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => m_ScreenMatchMode;
        set => m_ScreenMatchMode = value;
    }

    /// <summary>0 matches the width, 1 the height, between blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => m_Match;
        set => m_Match = EngineMath.Clamp01(value);
    }

    /// <summary>The dpi a canvas unit is drawn for in <see cref="CanvasScaleMode.ConstantPhysicalSize"/>.</summary>
    public float ReferenceDpi
    {
        get => m_ReferenceDpi;
        set => m_ReferenceDpi = value;
    }

    /// <summary>The scale factor this scaler gives a canvas that fills <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        switch (ScaleMode)
        {
            case CanvasScaleMode.ScaleWithScreenSize:
                var r = m_ReferenceResolution;
                float w = screenSize.X / r.X, h = screenSize.Y / r.Y;
                return ScreenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(w, h),
                    ScreenMatchMode.Shrink => MathF.Max(w, h),
                    // Blending in log space keeps a 2x wider screen and a 2x taller one symmetric.
                    _ => MathF.Pow(2f, EngineMath.LerpUnclamped(MathF.Log2(w), MathF.Log2(h), m_Match)),
                };
            case CanvasScaleMode.ConstantPhysicalSize:
                return Screen.Dpi / (ReferenceDpi > 0f ? ReferenceDpi : 96f);
            default:
                return m_ScaleFactor;
        }
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize()
    {
        // Stored values skip the setters: check them the same way.
        ScaleFactor = m_ScaleFactor;
        ReferenceResolution = m_ReferenceResolution;
        MatchWidthOrHeight = m_Match;
    }

    internal override void EngineEnable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.m_Scaler = this;
    }

    internal override void EngineDisable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null && canvas.m_Scaler == this) canvas.m_Scaler = null;
    }
}

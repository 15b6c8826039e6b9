using System.Numerics;
using Dwellton.Utils;
using Engine;
using WendleUtils;
using Clock = Engine.Clock;

namespace Dwellton.Puppet;

/// <summary>
/// One drop of sweat on the skin: fades in, lives a few seconds and fades out. Its four timed steps run once at a
/// time under their keys, stepped each frame rather than as routines, so a bead's showing allocates nothing.
/// </summary>
public class SweatBead : Behaviour
{
    public const string CoKeyShow = "Show";
    public const string CoKeyHide = "Hide";
    public const string CoKeyFade = "Fade";
    public const string CoKeyLife = "Life";

    [Serialized] float m_Radius = 0.05f;

    float m_Alpha;
    MeshRenderer? m_MeshRenderer;
    MaterialPropertyBlock? m_MaterialPropertyBlock;
    int m_ColorPropertyId;

    // Show waits for its fade-in and then starts the life; hide waits for the fade and then turns the bead off.
    bool m_Showing, m_Hiding, m_Fading, m_Living;
    float m_FadeStart, m_FadeDuration, m_FromScale, m_ToScale, m_FromAlpha, m_ToAlpha, m_LifeEnd;

    public bool IsShowing { get; private set; }

    public float Radius { get => m_Radius; set => m_Radius = Math.Clamp(value, 0f, 1f); }

    MeshRenderer? MeshRenderer => m_MeshRenderer.Exists() ? m_MeshRenderer : m_MeshRenderer = GetComponentInChildren<MeshRenderer>(includeInactive: true);

    public float Scale
    {
        get => MeshRenderer is { } r ? r.Transform.LocalScale.X : 0f;
        set
        {
            if (MeshRenderer is { } r) r.Transform.LocalScale = new Vector3(value, value, 1f);
        }
    }

    public float Alpha
    {
        get => m_Alpha;
        set
        {
            m_Alpha = value;
            var renderer = MeshRenderer;
            if (renderer == null) return;
            if (m_MaterialPropertyBlock == null)
            {
                m_MaterialPropertyBlock = new MaterialPropertyBlock();
                renderer.GetPropertyBlock(m_MaterialPropertyBlock);
            }
            m_MaterialPropertyBlock.SetColor(m_ColorPropertyId, new Color(1f, 1f, 1f, value));
            renderer.SetPropertyBlock(m_MaterialPropertyBlock);
        }
    }

    /// <summary>Whether the step of that key (<see cref="CoKeyShow"/>, <see cref="CoKeyHide"/>, <see cref="CoKeyFade"/>, <see cref="CoKeyLife"/>) is running.</summary>
    public bool IsRunning(string key) => key switch
    {
        CoKeyShow => m_Showing,
        CoKeyHide => m_Hiding,
        CoKeyFade => m_Fading,
        CoKeyLife => m_Living,
        _ => false,
    };

    protected override void OnCreate() => m_ColorPropertyId = Shader.PropertyToId("_Color");

    protected override void OnStart() => HideImmediate();

    // Like routines, the steps end when the bead is switched off; it keeps how it looked.
    protected override void OnDisable() => m_Showing = m_Hiding = m_Fading = m_Living = false;

    /// <summary>Editor set-up: a quad to draw when the bead has no mesh of its own.</summary>
    public void Reset()
    {
        if (GetComponentInChildren<MeshRenderer>(includeInactive: true) != null) return;
        var mesh = new SceneObject("Mesh");
        mesh.Transform.AffixTo(Transform);
        mesh.AddComponent<MeshFilter>();
        mesh.AddComponent<MeshRenderer>();
    }

    public void Show()
    {
        if (IsShowing) return;
        m_Hiding = false;
        if (!m_Showing && IsActiveAndEnabled)
        {
            m_Showing = true;
            if (MeshRenderer is { } r) r.Enabled = true;
            Fade(m_Radius * 0.01f, m_Radius, 0f, 1f, RandomSource.Range(0.4f, 0.7f));
        }
        IsShowing = true;
    }

    public void Hide()
    {
        if (!IsShowing) return;
        m_Showing = false;
        if (m_Hiding || !IsActiveAndEnabled) return;
        m_Hiding = true;
        float scale = Scale;
        // A fade already under way (the fade-in) runs to its end first; this one is then dropped.
        Fade(scale, 0.875f * scale, m_Alpha, 0f, RandomSource.Range(2f, 4f));
    }

    public void HideImmediate()
    {
        if (MeshRenderer is { } r) r.Enabled = false;
        m_Showing = m_Hiding = m_Fading = m_Living = false;
        IsShowing = false;
    }

    void Fade(float initialScale, float finalScale, float initialAlpha, float finalAlpha, float duration)
    {
        if (m_Fading) return;
        m_Fading = true;
        m_FadeStart = Clock.Time;
        m_FadeDuration = duration;
        m_FromScale = initialScale;
        m_ToScale = finalScale;
        m_FromAlpha = initialAlpha;
        m_ToAlpha = finalAlpha;
        StepFade();
    }

    void StepFade()
    {
        float e = Clock.Time - m_FadeStart;
        if (e >= m_FadeDuration)
        {
            Scale = m_ToScale;
            Alpha = m_ToAlpha;
            m_Fading = false;
            return;
        }
        float t = Math.Clamp(e / m_FadeDuration, 0f, 1f);
        Scale = m_FromScale + (m_ToScale - m_FromScale) * t;
        Alpha = m_FromAlpha + (m_ToAlpha - m_FromAlpha) * t;
    }

    protected override void OnUpdate()
    {
        if (m_Fading) StepFade();
        if (!m_Fading && m_Showing)
        {
            m_Showing = false;
            if (!m_Living)
            {
                m_Living = true;
                m_LifeEnd = Clock.Time + RandomSource.Range(4, 6);
            }
        }
        if (!m_Fading && m_Hiding)
        {
            m_Hiding = false;
            if (MeshRenderer is { } r) r.Enabled = false;
            IsShowing = false;
        }
        if (m_Living && Clock.Time >= m_LifeEnd)
        {
            m_Living = false;
            Hide();
        }
    }
}

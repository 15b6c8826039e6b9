using System.Collections;
using System.Numerics;
using Dwellton.Utils;
using Engine;
using WendleUtils;
using Clock = Engine.Clock;

namespace Dwellton.Puppet;

/// <summary>One drop of sweat on the skin: fades in, lives a few seconds and fades out.</summary>
public class SweatBead : Behaviour
{
    public const string CoKeyShow = "Show";
    public const string CoKeyHide = "Hide";
    public const string CoKeyFade = "Fade";
    public const string CoKeyLife = "Life";

    [Serialized] float m_Radius = 0.05f;

    float m_Alpha;
    CoroutineHelper? m_Coroutines;
    MeshRenderer? m_MeshRenderer;
    MaterialPropertyBlock? m_MaterialPropertyBlock;
    int m_ColorPropertyId;

    public bool IsShowing { get; private set; }

    public float Radius { get => m_Radius; set => m_Radius = Math.Clamp(value, 0f, 1f); }

    CoroutineHelper Coroutines => m_Coroutines ??= new CoroutineHelper(this);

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

    protected override void OnCreate() => m_ColorPropertyId = Shader.PropertyToId("_Color");

    protected override void OnStart() => HideImmediate();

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
        Coroutines.StopCoroutine(CoKeyHide);
        Coroutines.StartCoroutine(CoKeyShow, ShowRoutine());
        IsShowing = true;
    }

    public void Hide()
    {
        if (!IsShowing) return;
        Coroutines.StopCoroutine(CoKeyShow);
        if (Coroutines.IsRunningCoroutine(CoKeyHide)) return;
        Coroutines.StartCoroutine(CoKeyHide, HideRoutine());
    }

    public void HideImmediate()
    {
        if (MeshRenderer is { } r) r.Enabled = false;
        Coroutines.StopAllCoroutines();
        IsShowing = false;
    }

    IEnumerator ShowRoutine()
    {
        IsShowing = true;
        if (MeshRenderer is { } r) r.Enabled = true;
        yield return Coroutines.StartCoroutine(CoKeyFade, Fade(m_Radius * 0.01f, m_Radius, 0f, 1f, RandomSource.Range(0.4f, 0.7f)));
        Coroutines.StartCoroutine(CoKeyLife, LifeRoutine());
    }

    IEnumerator LifeRoutine()
    {
        yield return Wait.Seconds(RandomSource.Range(4, 6));
        Hide();
    }

    IEnumerator HideRoutine()
    {
        float scale = Scale;
        yield return Coroutines.StartCoroutine(CoKeyFade, Fade(scale, 0.875f * scale, m_Alpha, 0f, RandomSource.Range(2f, 4f)));
        if (MeshRenderer is { } r) r.Enabled = false;
        IsShowing = false;
    }

    IEnumerator Fade(float initialScale, float finalScale, float initialAlpha, float finalAlpha, float duration)
    {
        float start = Clock.Time;
        while (true)
        {
            float e = Clock.Time - start;
            if (e >= duration) break;
            float t = Math.Clamp(e / duration, 0f, 1f);
            Scale = initialScale + (finalScale - initialScale) * t;
            Alpha = initialAlpha + (finalAlpha - initialAlpha) * t;
            yield return null;
        }
        Scale = finalScale;
        Alpha = finalAlpha;
    }
}

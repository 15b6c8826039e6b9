/*
 * Shows a localized title object as a child and fades its colour in. Enabling the component or
 * changing the locale calls RefreshText, which drops a pending load, removes the current text and
 * starts a new load. When the load ends, the template is instantiated, parented here and passed to
 * FadeText. The fade writes to one shared property block and reads its progress back from it, so
 * only one fade may run at a time. LoadingProcess and FadingProcess hold the running routines so
 * that they can be stopped.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleLocalization;

namespace WendleIceCream;

/// <summary>The title's name in the player's language: a localized template placed under this object that fades in; a language change replaces it.</summary>
public sealed class LocalizedTitleText : Behaviour
{
    [Serialized] LocalizedPrefabReference? m_LocalizedTitleMap;
    [Serialized] Material? m_Material;
    [Serialized] string m_ColorProperty = "_Color";
    [Serialized] Color m_StartColor = Color.Clear;
    [Serialized] Color m_EndColor = Color.White;
    [Serialized] float m_FadeDuration;

    public LocalizedPrefabReference? LocalizedTitleMap { get => m_LocalizedTitleMap; set => m_LocalizedTitleMap = value; }
    public Material? Material { get => m_Material; set => m_Material = value; }
    /// <summary>
    /// The property ID is taken from this name in OnCreate, so a later change of name does not
    /// alter which property the fade writes.
    /// </summary>
    public string ColorProperty { get => m_ColorProperty; set => m_ColorProperty = value ?? ""; }
    public Color StartColor { get => m_StartColor; set => m_StartColor = value; }
    public Color EndColor { get => m_EndColor; set => m_EndColor = value; }
    public float FadeDuration { get => m_FadeDuration; set => m_FadeDuration = Math.Clamp(value, 0f, 1f); }

    public int ColorPropertyID { get; private set; }
    public SceneObject? CurrentText { get; private set; }
    public Routine? FadingProcess { get; private set; }
    public Routine? LoadingProcess { get; private set; }
    public MaterialPropertyBlock MaterialPropertyBlock { get; private set; } = new();

    protected override void OnCreate()
    {
        ColorPropertyID = Shader.PropertyToId(m_ColorProperty);
        MaterialPropertyBlock = new MaterialPropertyBlock();
    }

    protected override void OnEnable()
    {
        // Removing the handler first keeps it subscribed once, even if it was already there;
        // otherwise one locale change would refresh twice.
        Locale.OnLocaleDidChange -= OnLocaleDidChange;
        Locale.OnLocaleDidChange += OnLocaleDidChange;
        RefreshText();
    }

    protected override void OnDisable() => Locale.OnLocaleDidChange -= OnLocaleDidChange;

    void OnLocaleDidChange(Locale previous, Locale current) => RefreshText();

    public void RefreshText()
    {
        // A load still running for the previous locale must be stopped, or its text would be added
        // beside the new one.
        if (LoadingProcess != null)
        {
            StopRoutine(LoadingProcess);
            LoadingProcess = null;
        }
        // Without a map the method leaves before ClearText, so a text already shown stays.
        if (m_LocalizedTitleMap == null) return;
        ClearText();
        LoadingProcess = StartRoutine(Load(m_LocalizedTitleMap));
    }

    IEnumerator Load(LocalizedPrefabReference map)
    {
        var request = map.LoadAsync();
        yield return request;
        // Cleared before the text is made, so a refresh from here on does not try to stop a
        // finished load.
        LoadingProcess = null;
        InstantiateText(request.asset);
    }

    public void ClearText()
    {
        if (CurrentText == null) return;
        DestroyImmediate(CurrentText);
        CurrentText = null;
    }

    public void InstantiateText(ObjectTemplate? asset)
    {
        if (asset == null) return;
        var copy = Instantiate(asset);
        copy.Name = asset.Name;
        // The false argument keeps the template's local placement relative to this object rather
        // than its world placement.
        copy.Transform.SetParent(Transform, false);
        CurrentText = copy;
        FadeText(copy);
    }

    public void FadeText(SceneObject? text)
    {
        // The old fade goes first because both would write to the same property block.
        if (FadingProcess != null)
        {
            StopRoutine(FadingProcess);
            FadingProcess = null;
        }
        // Without a material or a mesh renderer the text stays visible with the look of its
        // template, unfaded.
        if (text == null || m_Material == null || text.GetComponent<MeshRenderer>() is not { } renderer) return;
        renderer.SharedMaterial = m_Material;
        // Starts from the renderer's own block, so its other properties survive when the block is
        // written back with the colour.
        renderer.GetPropertyBlock(MaterialPropertyBlock);
        // A fade with nothing to do ends inside the call.
        var fading = StartRoutine(Fade(renderer, m_StartColor, m_EndColor, m_FadeDuration));
        FadingProcess = fading is { IsDone: false } ? fading : null;
    }

    IEnumerator Fade(Renderer renderer, Color start, Color end, float duration)
    {
        // A zero duration starts at the end colour, so the check below ends the routine before the
        // division by duration is reached.
        SetTextColor(renderer, duration > 0f ? start : end);
        float time = 0f;
        while (true)
        {
            if (SameColor(GetTextColor(), end))
            {
                FadingProcess = null;
                yield break;
            }
            // The fixed step, not the frame time: the fade keeps the same pace at any frame rate setting of the title.
            time += Clock.FixedDeltaTime;
            // With a fixed step of 0.02 and a duration of 0.5, the fraction reaches 1 on the 25th
            // pass, and the next pass ends the routine.
            SetTextColor(renderer, Color.Lerp(start, end, time / duration));
            yield return null;
        }
    }

    static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        // Compares the squared distance over four channels: a difference of 0.001 in one channel
        // gives 1e-6, which still counts as different.
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public void SetTextColor(Renderer renderer, Color color)
    {
        MaterialPropertyBlock.SetVector(ColorPropertyID, new Vector4(color.R, color.G, color.B, color.A));
        renderer.SetPropertyBlock(MaterialPropertyBlock);
    }

    public Color GetTextColor()
    {
        // Reads the shared block, not the renderer, so it gives the colour last written by
        // SetTextColor or loaded in FadeText.
        var v = MaterialPropertyBlock.GetVector(ColorPropertyID);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
}

using System.Globalization;
using Engine;
using WendleCore.Resources;
using WendleMesh;
using WendleNavigation;

namespace WendleApp;

/// <summary>
/// The indicator shown while a content is entered or left: a looping animation with an optional percentage
/// label. The project navigator makes it, shows it once the scene left has gone and destroys it as the next
/// scene comes in.
/// </summary>
public sealed class LoadingSpinner : LoadingIndicator
{
    public const string TemplateGuid = "b83dfc0a5ad994b9d9f343a791779993";

    /// <summary>The percentage shown; none shows nothing.</summary>
    public Func<int>? UpdateProgressImpl;

    /// <summary>Kept with the spinner's data; nothing reads it.</summary>
    public float SkipIfProgressIsBeyond = 0.66f;

    [Serialized] MeshAnimator? m_Animator;
    [Serialized] Text? m_Text;

    // The label only changes when the percentage does, so a steady spinner builds no strings.
    int m_ShownProgress = int.MinValue;

    /// <summary>A copy of the default spinner, inactive; none when the template cannot be loaded or holds no spinner.</summary>
    public static LoadingSpinner? Create()
    {
        var request = ResourceReferenceLoader.Load<ObjectTemplate>(new ResourceReference(TemplateGuid));
        if (!string.IsNullOrEmpty(request.error) || request.asset is not ObjectTemplate template)
        {
            Log.Error(request.error ?? $"The loading spinner template {TemplateGuid} could not be loaded.", DebugContext.WendleApp);
            return null;
        }
        var copy = Instantiate(template);
        copy.Name = template.Name;
        copy.SetActive(false);
        return copy.GetComponent<LoadingIndicator>() as LoadingSpinner;
    }

    /// <summary>The spinning animation: the first mesh animator among the children unless one is set.</summary>
    public MeshAnimator? Animator
    {
        get
        {
            if (!m_Animator.Exists()) m_Animator = SceneObject.GetComponentInChildren<MeshAnimator>(true);
            return m_Animator;
        }
    }

    public Text? ProgressText
    {
        get
        {
            if (!m_Text.Exists()) m_Text = SceneObject.GetComponentInChildren<Text>(true);
            return m_Text;
        }
    }

    public bool IsProgressTextEnabled
    {
        get => ProgressText is { } text && text.SceneObject.ActiveSelf;
        set
        {
            if (ProgressText is { } text) text.SceneObject.SetActive(value);
        }
    }

    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionOut(sceneController, transition);
        Show();
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneWillTransitionIn(sceneController, transition);
        SceneObject.SetActive(false);
    }

    /// <summary>Activates the spinner and starts its animation.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        if (Animator is { } animator && animator.SceneObject.ActiveInHierarchy) animator.Play();
        // The label is right from the first frame it is seen.
        ShowProgress();
    }

    // Late in the frame, after the frame's routines have moved the loading on: the label drawn is this frame's.
    protected override void OnLateUpdate() => ShowProgress();

    void ShowProgress()
    {
        var text = ProgressText;
        var progress = UpdateProgressImpl;
        if (text == null || progress == null) return;
        int value = progress();
        if (value == m_ShownProgress) return;
        m_ShownProgress = value;
        text.Value = value.ToString(CultureInfo.InvariantCulture) + "%";
    }
}

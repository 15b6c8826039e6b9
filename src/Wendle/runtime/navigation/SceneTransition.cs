using System.Collections;
using Engine;

namespace WendleNavigation;

/// <summary>
/// One side of a navigation on screen. Transitions are single-use: the navigator parents one under itself
/// inactive, calls its hooks and runs <see cref="Run"/>; it decides when scene roots are hidden and shown,
/// and destroys itself when the navigation ends.
/// </summary>
public abstract class SceneTransition : Behaviour, ISceneTransitionObserver
{
    public enum Directions
    {
        In = 0,
        Out = 1,
    }

    /// <summary>Drawing order of the transition's own camera.</summary>
    public int CameraDepth;

    /// <summary>Length of the visual transition in seconds.</summary>
    public float Duration;

    /// <summary>Render layer (0 to 31) of the transition's own drawing.</summary>
    public int Layer;

    /// <summary>Set by the navigator before use.</summary>
    public Directions Direction;

    /// <summary>The authoring defaults; content calls it when it first sets the component up. Instances made in code start from zero.</summary>
    public virtual void Reset()
    {
        CameraDepth = 100;
        Duration = 0.5f;
        Layer = 1;
    }

    /// <summary>The visual transition, run to its end by the navigator; the base waits one frame.</summary>
    public virtual IEnumerator Run()
    {
        yield return null;
    }

    public virtual void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) { }

    /// <summary>The end of the navigation: the base destroys the transition's object.</summary>
    public virtual void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) => Destroy(SceneObject);

    /// <summary>
    /// A copy of the object template at <paramref name="resourcePath"/> in the built-in resources, named like
    /// the template and inactive; none when the copy has no transition (the copy is then destroyed).
    /// </summary>
    public static SceneTransition? Create(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        var template = BuiltInResources.Load<ObjectTemplate>(resourcePath)
            ?? throw new ArgumentException($"No object template at resource path '{resourcePath}'.", nameof(resourcePath));
        return FromTemplate<SceneTransition>(template);
    }

    /// <summary>Copies the template and takes its component of type T; a copy without one is destroyed.</summary>
    internal static T? FromTemplate<T>(ObjectTemplate template) where T : Component
    {
        var copy = Instantiate(template);
        copy.Name = template.Name;
        copy.SetActive(false);
        var component = copy.GetComponent<T>();
        if (component == null) DestroyImmediate(copy);
        return component;
    }
}

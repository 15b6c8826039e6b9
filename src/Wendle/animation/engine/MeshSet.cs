/*
 * Builds a dictionary of the animators under this object, keyed by their path of object names, on
 * creation or on first access, whichever comes first. Jump, Play and Stop all go through Activate,
 * which hides the others, shows the chosen element and then runs the action on it. Hiding disables
 * the renderer and leaves the object's own active state alone.
 */
using Engine;

namespace WendleEngine;

/// <summary>Switches among the single-mesh animators below it by key ("Arms/Wave"): one shown, the rest stopped and hidden.</summary>
public class MeshSet : Behaviour
{
    public delegate void Block(MeshSetElement element);

    static readonly Block s_Stop = static e => { if (e.Animator.Exists()) e.Animator.Stop(); };

    Dictionary<string, MeshSetElement>? mElements;

    public MeshSetElement? ActiveElement { get; private set; }

    public Dictionary<string, MeshSetElement> Elements => mElements ??= Build();

    public MeshSetElement? Find(string? key) => string.IsNullOrEmpty(key) ? null : Elements.GetValueOrDefault(key!);

    public MeshAnimator? FindAnimator(string? key) => Find(key)?.Animator;

    public void Activate(string? key, Block? activate) => Activate(Find(key), activate, s_Stop);

    public void Activate(string? key, Block? activate, Block? deactivate) => Activate(Find(key), activate, deactivate);

    public void Activate(MeshSetElement? element, Block? activate) => Activate(element, activate, s_Stop);

    /// <summary>
    /// Null, as from an unknown key, deactivates and hides all elements. Otherwise the others go
    /// first, and activate runs on the element already shown, while ActiveElement still holds its
    /// previous value.
    /// </summary>
    public void Activate(MeshSetElement? element, Block? activate, Block? deactivate)
    {
        foreach (var other in Elements.Values)
        {
            if (other == element) continue;
            if (other.Animator.Exists()) deactivate?.Invoke(other);
            other.Toggle(false);
        }
        if (element == null) return;
        element.Toggle(true);
        if (element.Animator.Exists()) activate?.Invoke(element);
        ActiveElement = element;
    }

    public void Jump(string? key, int frame) => Activate(key, e => e.Animator.Jump(frame));

    public void Play(string? key) => Activate(key, static e => e.Animator.Play());

    public void Play(string? key, int frame) => Activate(key, e => e.Animator.Play(frame));

    /// <summary>
    /// Still switches to the keyed element: it ends up shown but stopped.
    /// </summary>
    public void Stop(string? key) => Activate(key, static e => e.Animator.Stop());

    public void Each(Block action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var element in Elements.Values) action(element);
    }

    protected override void OnCreate() => mElements ??= Build();

    Dictionary<string, MeshSetElement> Build()
    {
        var elements = new Dictionary<string, MeshSetElement>();
        bool keptOne = false;
        foreach (var animator in GetComponentsInChildren<MeshAnimator>(true))
        {
            if (animator.SceneObject == SceneObject) continue;   // only animators below the set have a key
            var names = new List<string>();
            // Names are gathered from the animator up to the set, hence the reversal: Wave, Arms
            // becomes "Arms/Wave".
            for (var t = animator.Transform; t != null && t != Transform; t = t.Parent) names.Add(t.SceneObject.Name);
            names.Reverse();
            var key = string.Join("/", names);
            if (!elements.TryAdd(key, new MeshSetElement(key, animator)))
            {
                Log.Warning($"Mesh set '{Name}' has two animators with the key '{key}'; the first one is kept.", this);
                continue;
            }
            // The first animator whose own object is active stays as it is. With A inactive and B
            // and C active, B is kept while A and C are stopped and hidden.
            if (!keptOne && animator.SceneObject.ActiveSelf)
            {
                keptOne = true;
                continue;
            }
            animator.Stop();
            elements[key].Toggle(false);
        }
        return elements;
    }
}

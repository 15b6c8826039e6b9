using Engine;

namespace WendleEngine;

/// <summary>One keyed animator of a mesh set.</summary>
public class MeshSetElement
{
    public MeshSetElement(string key, MeshAnimator animator)
    {
        Key = key;
        Animator = animator;
        // The animator's object always carries a renderer; it may not have made it yet when the set is built first.
        Renderer = animator.MeshRenderer;
    }

    public string Key { get; }
    public MeshAnimator Animator { get; }
    public MeshRenderer? Renderer { get; }

    public void Toggle(bool visible)
    {
        if (Renderer.Exists()) Renderer!.Enabled = visible;
    }
}

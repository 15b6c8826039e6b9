/*
 * Shows a face part either as a static mesh on its MeshFilter or as a flip-book run by
 * FacePartAnimator. The Mesh and MeshAnimation setters of FacePart call each other to clear the
 * other kind, and the exchange ends because a null value is not passed on. FacePartAnimator
 * switches the animator's object on and off, lends its renderers the part's own material, and
 * relays stop notices from an observer on the animator. Several component references are found on
 * first use and searched for again if they stop existing.
 */
using System.Numerics;
using Engine;
using WendleMesh;

namespace Dwellton.Puppet;

/// <summary>One part of a face: a static mesh or, through its animator, a mesh animation, never both.</summary>
public class FacePart : Behaviour
{
    [Serialized] FacePartKey m_Key;
    [Serialized] FacePartAnimator? m_FacePartAnimator;
    [Serialized] MeshFilter? m_MeshFilter;
    MeshRenderer? m_MeshRenderer;

    public FacePartKey Key { get => m_Key; set => m_Key = value; }

    public FacePartAnimator? FacePartAnimator { get => m_FacePartAnimator.Exists() ? m_FacePartAnimator : null; set => m_FacePartAnimator = value; }

    public MeshFilter? MeshFilter
    {
        get => m_MeshFilter.Exists() ? m_MeshFilter : m_MeshFilter = GetComponentInChildren<MeshFilter>();
        set => m_MeshFilter = value;
    }

    /// <summary>
    /// Taken from the object that holds the MeshFilter, and null while there is no filter.
    /// </summary>
    public MeshRenderer? MeshRenderer
        => m_MeshRenderer.Exists() ? m_MeshRenderer : m_MeshRenderer = MeshFilter?.GetComponent<MeshRenderer>();

    public Mesh? Mesh
    {
        get => MeshFilter?.SharedMesh;
        set
        {
            var filter = MeshFilter;
            if (filter != null) filter.SharedMesh = value;
            // Only a real mesh ends the animation. Null must not, because the MeshAnimation setter
            // assigns null here right after starting a flip-book and would otherwise stop it at
            // once.
            if (value.Exists()) MeshAnimation = null;
        }
    }

    public MeshAnimation? MeshAnimation
    {
        get => FacePartAnimator?.Animation;
        set
        {
            var animator = FacePartAnimator;
            // Without an animator the request is dropped and the static mesh stays on show.
            if (animator == null) return;
            animator.SetAnimation(value);
            if (value.Exists()) Mesh = null;
        }
    }

    public Vector2 LocalPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set
        {
            var p = Transform.LocalPosition;
            // Z is carried over, so a move in the plane leaves the part's depth unchanged.
            Transform.LocalPosition = new Vector3(value, p.Z);
        }
    }

    /// <summary>The shown mesh's own bounds; else the animation's; else an empty box at the origin.</summary>
    public Bounds MeshBounds
    {
        get
        {
            if (Mesh is { } mesh && mesh.Exists()) return mesh.Bounds;
            if (FacePartAnimator is { } animator && animator.Animation != null) return animator.Bounds;
            return new Bounds(Vector3.Zero, Vector3.Zero);
        }
    }

    public Vector2 MeshScale => new(Transform.LocalScale.X, Transform.LocalScale.Y);
}

/// <summary>Plays one face part's mesh animations; its animator's object is active only while it plays.</summary>
public class FacePartAnimator : Behaviour
{
    [Serialized] FacePart? m_FacePart;
    MeshAnimationSource? m_MeshAnimationSource;
    MeshAnimator? m_MeshAnimator;
    MeshAnimatorObserver? m_Observer;
    /// <summary>
    /// Kept so that the same delegate instance serves each subscribe and unsubscribe.
    /// </summary>
    MeshAnimatorObserver.Delegate? m_StopHandler;

    public event Action<MeshAnimation?>? OnMeshAnimationStopped;

    public FacePart? FacePart
    {
        get => m_FacePart.Exists() ? m_FacePart : m_FacePart = GetComponentInParent<FacePart>(includeInactive: true);
        set => m_FacePart = value;
    }

    public MeshAnimationSource? MeshAnimationSource
        => m_MeshAnimationSource.Exists() ? m_MeshAnimationSource : m_MeshAnimationSource = GetComponentInChildren<MeshAnimationSource>(includeInactive: true);

    public MeshAnimator? MeshAnimator
        => m_MeshAnimator.Exists() ? m_MeshAnimator : m_MeshAnimator = GetComponentInChildren<MeshAnimator>(includeInactive: true);

    /// <summary>
    /// Finds the animator's observer or adds one, so a mere read can add a component to the scene.
    /// Without an animator it gives null.
    /// </summary>
    MeshAnimatorObserver? Observer
    {
        get
        {
            if (m_Observer.Exists()) return m_Observer;
            var animator = MeshAnimator;
            if (animator == null) return null;
            return m_Observer = animator.GetComponent<MeshAnimatorObserver>() ?? animator.SceneObject.AddComponent<MeshAnimatorObserver>();
        }
    }

    public MeshAnimation? Animation
    {
        get => MeshAnimationSource?.Animation;
        set => SetAnimation(value);
    }

    public Bounds Bounds => MeshAnimator is { } a ? a.Bounds : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>
    /// The material of the part's static mesh, which lets a flip-book look like the mesh it
    /// replaces. Null if the part or its renderer is missing.
    /// </summary>
    public Material? DefaultMaterial => FacePart?.MeshRenderer?.SharedMaterial;

    public void SetAnimation(MeshAnimation? animation)
    {
        var source = MeshAnimationSource;
        var animator = MeshAnimator;
        // Both are needed; with either missing nothing changes, not even the active state.
        if (source == null || animator == null) return;
        // Stopped before the source changes, so a stop reported during this call would still carry
        // the old animation.
        animator.Stop();
        source.Animation = animation;
        if (!animation.Exists())
        {
            animator.SceneObject.SetActive(false);
            return;
        }
        // Must come before FillMaterials, whose search leaves out inactive objects.
        animator.SceneObject.SetActive(true);
        FillMaterials(animator.SceneObject);
        animator.Play(0);
    }

    // Main thread only; the array form made a new array at every flip-book a face part started.
    static readonly List<MeshRenderer> s_Renderers = new();

    /// <summary>
    /// Fills in only renderers without a material; one that has its own keeps it.
    /// </summary>
    void FillMaterials(SceneObject root)
    {
        var material = DefaultMaterial;
        if (material == null) return;
        root.GetComponentsInChildren(false, s_Renderers);
        foreach (var renderer in s_Renderers)
            if (renderer.SharedMaterial == null) renderer.SharedMaterial = material;
        // Emptied so that the static list does not hold on to renderers between calls.
        s_Renderers.Clear();
    }

    protected override void OnEnable()
    {
        var observer = Observer;
        if (observer == null) return;
        m_StopHandler ??= OnMeshAnimatorStopped;
        // Removing a handler that is not there does nothing, so this keeps the subscription single
        // however often the component is enabled.
        observer.StopDelegate -= m_StopHandler;
        observer.StopDelegate += m_StopHandler;
    }

    protected override void OnDisable()
    {
        // Uses the field, not the property, since the property could add an observer just to
        // unsubscribe from it.
        if (m_Observer.Exists() && m_StopHandler != null) m_Observer.StopDelegate -= m_StopHandler;
    }

    /// <summary>
    /// Reports the animation the source holds at the moment of the notice.
    /// </summary>
    void OnMeshAnimatorStopped(MeshAnimator animator) => OnMeshAnimationStopped?.Invoke(Animation);
}

using Engine;
using WendleMesh;

namespace WendlePetVet;

/// <summary>Plays the title's intro clip, then, after the first stop of any of its animators, the looped clip.</summary>
public sealed class IntroLoopTitleController : Behaviour
{
    [Serialized] MeshAnimator? m_IntroClip;
    [Serialized] MeshAnimator? m_LoopedClip;
    [Serialized] MeshAnimatorMultiplexer? m_Mux;

    public MeshAnimator? IntroClip { get => m_IntroClip; set => m_IntroClip = value; }
    public MeshAnimator? LoopedClip { get => m_LoopedClip; set => m_LoopedClip = value; }

    public MeshAnimatorMultiplexer? Mux
    {
        get => m_Mux.Exists() ? m_Mux : m_Mux = GetComponentInChildren<MeshAnimatorMultiplexer>(false);
        set => m_Mux = value;
    }

    protected override void OnEnable()
    {
        if (Mux is { } mux && mux.Animator is not { IsPlaying: true }) mux.Play(m_IntroClip);
    }

    protected override void OnStart()
    {
        if (Mux is not { } mux) return;
        foreach (var animator in mux.Animators)
            animator.SceneObject.AddComponent<MeshAnimatorObserver>().StopDelegate = OnStop;
    }

    /// <summary>The hooks are one-shot: the first stop clears them all, then the loop takes over unless something else plays.</summary>
    public void OnStop(MeshAnimator animator)
    {
        if (Mux is not { } mux) return;
        foreach (var each in mux.Animators)
            if (each.GetComponent<MeshAnimatorObserver>() is { } observer) observer.StopDelegate = null;
        if (mux.Animator is not { IsPlaying: true }) mux.Play(m_LoopedClip);
    }
}

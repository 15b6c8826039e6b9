using System.Collections;
using Engine;
using WendleMesh;

namespace WendleSpaceStation;

/// <summary>Plays the title's intro animation from its first frame, then the idle one once the intro has ended.</summary>
public sealed class TitleScreenAnimationController : Behaviour
{
    [Serialized] MeshAnimatorMultiplexer? m_Multiplexer;
    [Serialized] MeshAnimator? m_Animator_Intro;
    [Serialized] MeshAnimator? m_Animator_Idle;

    public MeshAnimatorMultiplexer? Multiplexer { get => m_Multiplexer; set => m_Multiplexer = value; }
    public MeshAnimator? IntroAnimator { get => m_Animator_Intro; set => m_Animator_Intro = value; }
    public MeshAnimator? IdleAnimator { get => m_Animator_Idle; set => m_Animator_Idle = value; }

    protected override void OnStart() => StartRoutine(Intro());

    /// <summary>Starts the intro again; a routine already running goes on and also ends on the idle animation.</summary>
    public void Play_React() => StartRoutine(Intro());

    public void Play_Idle() => m_Multiplexer?.Play(m_Animator_Idle, 0);

    IEnumerator Intro()
    {
        m_Multiplexer?.Play(m_Animator_Intro, 0);
        while (m_Animator_Intro is { IsPlaying: true }) yield return null;
        Play_Idle();
        yield return null;
    }
}

/*
 * Plays a brand animation, starts a sound when the animator reaches a chosen frame, and moves on
 * once the animation stops or a touch begins. An observer added to the animator's object brings
 * the play, jump and stop events here. After the stop, a routine repeats the navigation request
 * each frame until it is accepted, whereas a touch asks once.
 */
using System.Collections;
using System.Globalization;
using Engine;
using WendleAudio;
using WendleMesh;
using WendleTouch;

namespace WendleApp;

/// <summary>Plays the brand animation with the brand sound on its frame, and goes on to the title at its end or on a touch.</summary>
public class IntroSceneController : BaseSceneController
{
    [Serialized] AudioClip? m_BrandAudio;
    [Serialized] int m_BrandAudioFrame;
    [Serialized] MeshAnimator? m_IntroAnimator;

    public IntroSceneController() => NextSceneName = "Title";

    public AudioClip? BrandAudio { get => m_BrandAudio; set => m_BrandAudio = value; }

    public int BrandAudioFrame
    {
        get => m_BrandAudioFrame;
        // The upper limit comes from the animator, so that has to be in place first; without one,
        // any value becomes 0.
        set => m_BrandAudioFrame = Math.Clamp(value, 0, IntroAnimator?.LastIndex ?? 0);
    }

    public MeshAnimator? IntroAnimator
    {
        get => m_IntroAnimator.Exists() ? m_IntroAnimator : m_IntroAnimator = GetComponentInChildren<MeshAnimator>(true);
        set => m_IntroAnimator = value;
    }

    public AudioPlayer? BrandAudioPlayer { get; private set; }

    protected override void OnStart()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "this.NextScene.Guid: {0}", NextScene.Guid), this);
        PreloadNextScene();
        InitIntroAnimator();
    }

    public void InitIntroAnimator()
    {
        // Without an animator no stop event can come, so only a touch leads on to the next scene.
        if (IntroAnimator is not { } animator) return;
        var observer = animator.SceneObject.AddComponent<MeshAnimatorObserver>();
        observer.PlayDelegate = OnFrame;
        observer.JumpDelegate = OnFrame;
        observer.StopDelegate = _ => StartRoutine(KeepAskingForNextScene());
        // Started after the delegates are set, so that events raised by Play itself reach them.
        animator.Play();
    }

    void OnFrame(MeshAnimator animator)
    {
        if (m_BrandAudio != null && animator.CurrentIndex == m_BrandAudioFrame) PlayBrandAudio();
    }

    public void PlayBrandAudio()
    {
        // An existing player blocks a second start, since a jump can bring the animation to the
        // brand frame again.
        if (BrandAudioPlayer != null || AudioManager.Instance is not { } audio) return;
        var holder = new SceneObject("BrandAudio");
        holder.Transform.SetParent(Transform, false);
        BrandAudioPlayer = audio.Play(m_BrandAudio, holder.Transform);
    }

    public override bool OnTouchBegan(Touch touch)
    {
        if (NavigateToScene(NextScene))
        {
            // Done only once navigation is accepted, so after a refusal later touches can still
            // try.
            DeregisterFromTouchDispatcher();
            FadeMasterVolumeOut(0.5f);
        }
        return false;
    }

    IEnumerator KeepAskingForNextScene()
    {
        while (!NavigateToScene(NextScene)) yield return null;
    }
}

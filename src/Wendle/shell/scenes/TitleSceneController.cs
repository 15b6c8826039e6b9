/*
 * Runs the title's music, its notices to Facade and the way out through Start. The transition
 * callbacks forward to the WendleBiz methods, which report the title's appearance and hook the web
 * view events, so the music stops for a web view and starts again after it. A touch on Start
 * arrives in OnTouchStartButton, which locks the touch areas and fades the master volume before it
 * navigates. These paths share MusicPlayer: StartMusic creates it on first use, and later calls
 * restart that same player.
 */
using System.Collections;
using Engine;
using WendleApp.Content;
using WendleApp.Project;
using WendleAudio;
using WendleBiz;
using WendleNavigation;
using WendleTouch;
using WendleUtils;

namespace WendleApp;

/// <summary>
/// The title: its music loops with a fade-in, the business tiles come and go with it, and Start fades the sound
/// out and enters the game content (or, when that cannot be, the title's next scene).
/// </summary>
public sealed class TitleSceneController : BaseSceneController
{
    [Serialized] AudioClip? m_Music;
    [Serialized] VersionDisplayUtil? m_VersionDisplay;
    [Serialized] TitleSceneTouchAreaObserver? m_StartButton;
    [Serialized] ContentInfo? m_ContentInfo;

    public AudioClip? Music { get => m_Music; set => m_Music = value; }
    public ContentInfo? ContentInfo { get => m_ContentInfo; set => m_ContentInfo = value; }
    public AudioPlayer? MusicPlayer { get; private set; }
    public VersionDisplayUtil? VersionDisplay => m_VersionDisplay;

    public TitleSceneTouchAreaObserver? StartButton
    {
        get
        {
            // A found button is stored in the serialized field, so the children are searched again
            // only once that button no longer exists. A search without a match stores nothing and
            // is repeated on the next read.
            if (m_StartButton.Exists()) return m_StartButton;
            foreach (var button in GetComponentsInChildren<TitleSceneTouchAreaObserver>(true))
                if (button.ButtonType == TitleSceneTouchAreaObserver.ButtonTypes.Start) return m_StartButton = button;
            return null;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        // This replaces whatever the serialized field held: a component on this object wins, and
        // one is added if there is none.
        m_VersionDisplay = GetComponent<VersionDisplayUtil>() ?? SceneObject.AddComponent<VersionDisplayUtil>();
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneWillTransitionIn(sceneController, transition);
        WendleBizWillAppear(transition != null);
    }

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionIn(sceneController, transition);
        WendleBizDidAppear(transition != null);
    }

    public override void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition)
        => base.OnSceneWillTransitionOut(sceneController, transition);

    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionOut(sceneController, transition);
        WendleBizDidDisappear(transition != null);
    }

    public void OnWebViewWillAppear() => StopMusic();

    public void OnWebViewDidDisappear() => StartMusic();

    public void WendleBizWillAppear(bool animated)
    {
        Facade.OnSceneWillAppear(animated);
        // Removing before adding keeps one subscription even when the title appears twice without
        // a disappearance between; otherwise one web view event would run the handler twice.
        Facade.OnWebViewWillAppear -= OnWebViewWillAppear;
        Facade.OnWebViewWillAppear += OnWebViewWillAppear;
        Facade.OnWebViewDidDisappear -= OnWebViewDidDisappear;
        Facade.OnWebViewDidDisappear += OnWebViewDidDisappear;
        StartRoutine(StartMusicNextFrame());
    }

    IEnumerator StartMusicNextFrame()
    {
        // The music starts one frame after the appearance notice, not inside the transition
        // callback.
        yield return null;
        StartMusic();
    }

    public void WendleBizDidAppear(bool animated) => Facade.OnSceneDidAppear(animated);

    /// <summary>
    /// Called from the Start touch, before the fade, and not from the transition callbacks. The web
    /// view handlers stay attached until WendleBizDidDisappear or OnDestroy.
    /// </summary>
    public void WendleBizWillDisappear(bool animated) => Facade.OnSceneWillDisappear(animated);

    public void WendleBizDidDisappear(bool animated)
    {
        Facade.OnSceneDidDisappear(animated);
        Facade.OnWebViewWillAppear -= OnWebViewWillAppear;
        Facade.OnWebViewDidDisappear -= OnWebViewDidDisappear;
    }

    protected override void OnDestroy()
    {
        // Covers a title destroyed without a finished transition out; the events would otherwise
        // keep calling, and holding on to, a dead controller. Removing a handler that is already
        // gone does nothing.
        Facade.OnWebViewWillAppear -= OnWebViewWillAppear;
        Facade.OnWebViewDidDisappear -= OnWebViewDidDisappear;
    }

    public void StartMusic()
    {
        if (m_Music == null) return;
        // The player is made once, under a holder parented to the title, and reused after each
        // stop. Without an AudioManager it stays null, and a later call tries again.
        if (MusicPlayer == null && AudioManager.Instance is { } audio)
        {
            var holder = new SceneObject("TitleMusic");
            holder.Transform.SetParent(Transform, false);
            MusicPlayer = audio.Play(m_Music, holder.Transform);
            if (MusicPlayer != null)
            {
                MusicPlayer.DontPool = true;
                MusicPlayer.Source.Loop = true;
            }
        }
        MusicPlayer?.Play();
        FadeMasterVolumeIn();
    }

    public void StopMusic()
    {
        if (AudioManager.Instance is not { } audio || MusicPlayer == null) return;
        MusicPlayer.Stop();
        // The cut is immediate, unlike the fade used by Start. With the volume at zero and the
        // time rewound, the next StartMusic plays from the beginning and fades in.
        audio.Volume = 0f;
        MusicPlayer.Source.Time = 0f;
    }

    public void OnTouchStartButton(TouchArea touchArea, Touch touch)
    {
        // The check comes before any change, so a touch while the navigator is not ready leaves
        // the title fully usable.
        if (SceneNavigator.Instance is not { IsReady: true }) return;
        WendleBizWillDisappear(true);
        // Locked before the fade begins, so a second touch cannot start another navigation while
        // the first is pending.
        DisableAllTouchAreas();
        BounceStartButton(touchArea.SceneObject);
        StopMusicAndNavigateToNextScene();
    }

    public void DisableAllTouchAreas() => SetTouchAreas(false);

    public void EnableAllTouchAreas() => SetTouchAreas(true);

    void SetTouchAreas(bool enabled)
    {
        // Sets every area found to the same state and remembers no earlier one: enabling also
        // turns on areas that were off before.
        foreach (var area in GetComponentsInChildren<TouchArea>(true)) area.Enabled = enabled;
    }

    public void BounceStartButton(object? target) => Bounce(target);

    public void Bounce(object? target)
    {
        // Accepts a scene object or a component on one; null or any other type ends in the return
        // below.
        var obj = target as SceneObject ?? (target as Component)?.SceneObject;
        if (obj == null) return;
        if (obj.GetComponent<PulseScaleBehaviour>() is { } pulse) pulse.Enabled = false;
        if (obj.GetComponent<BounceScaleBehaviour>() is { } bounce)
        {
            bounce.Enabled = true;
            bounce.Trigger();
        }
    }

    public void StopMusicAndNavigateToNextScene()
    {
        if (AudioManager.Instance is not { } audio) return;
        // Navigation waits in the callback until the fade has ended, so the music is not cut off
        // by the scene change.
        audio.FadeVolume(audio.Volume, 0f, 0.5f, _ =>
        {
            MusicPlayer?.Stop();
            // The master volume has just been faded to zero and must come back, or later sounds
            // would be silent. The player is stopped first so the music is not heard again at full
            // volume.
            audio.Volume = 1f;
            var navigator = ProjectNavigator.Existing;
            // Content is asked for first; a missing navigator, missing content info or a refusal
            // falls through to the next scene.
            if (navigator != null && m_ContentInfo != null && navigator.CanNavigateToContent(m_ContentInfo, false))
            {
                navigator.NavigateToContent(m_ContentInfo, false);
                return;
            }
            if (NavigateToNextScene()) return;
            // Neither way out is open: without this the title would stay dead, silent and without its tiles.
            Log.Error("TitleSceneController-> Start could enter neither the content nor the next scene; the title is given back.", this);
            // Undoes what OnTouchStartButton did: touch areas back on, Facade told the title is
            // showing, music restarted.
            EnableAllTouchAreas();
            WendleBizDidAppear(true);
            StartMusic();
        });
    }
}

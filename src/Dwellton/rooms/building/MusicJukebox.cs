using System.Collections;
using Engine;
using WendleUtils;

namespace Dwellton;

/// <summary>A scene's background music: shuffles through its clips, following one with the next and cross-fading on request.</summary>
public class MusicJukebox : Behaviour
{
    public AudioSource? MusicPlayer;
    public AudioClip[] Music = Array.Empty<AudioClip>();
    public float FadeEase = 1f;
    RandomArrayIndex? m_RandomArrayIndex;
    bool m_Transitioning;

    public bool Transitioning => m_Transitioning;

    protected override void OnStart() => ChangeMusic();

    protected override void OnUpdate()
    {
        if (MusicPlayer.Exists() && !MusicPlayer.IsPlaying) ChangeMusic();
    }

    /// <summary>Fades to the next clip; a change already under way goes on undisturbed.</summary>
    public void ChangeMusic()
    {
        // Nothing to play: no change, rather than a shuffle bag of nothing failing every frame.
        if (m_Transitioning || !MusicPlayer.Exists() || Music == null || Music.Length == 0) return;
        StopAllRoutines();
        StartRoutine(Change());
    }

    IEnumerator Change()
    {
        m_Transitioning = true;
        try
        {
            yield return FadeOut();
            var bag = m_RandomArrayIndex ??= new RandomArrayIndex(Music.Length);
            if (bag.Count != Music.Length) bag.Resize(Music.Length, RandomArrayIndex.ResizeExtrasMode.Unused);
            var player = MusicPlayer!;
            player.Clip = Music[bag.Advance];
            player.Play();
            yield return FadeIn();
        }
        finally
        {
            m_Transitioning = false;
        }
        yield return null;
    }

    IEnumerator FadeOut()
    {
        while (true)
        {
            if (!MusicPlayer.Exists()) yield break;
            if (MusicPlayer.Volume > 0.05f)
            {
                MusicPlayer.Volume -= MusicPlayer.Volume * Clock.DeltaTime * FadeEase;
                yield return null;
                continue;
            }
            MusicPlayer.Volume = 0f;
            yield return null;
            yield break;
        }
    }

    IEnumerator FadeIn()
    {
        while (true)
        {
            if (!MusicPlayer.Exists()) yield break;
            if (MusicPlayer.Volume < 0.95f)
            {
                MusicPlayer.Volume += (1f - MusicPlayer.Volume) * Clock.DeltaTime * FadeEase;
                yield return null;
                continue;
            }
            MusicPlayer.Volume = 1f;
            yield return null;
            yield break;
        }
    }
}

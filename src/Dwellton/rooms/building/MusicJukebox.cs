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

    // A change is stepped once a frame from the update, not by routines per change and per fade, which allocated
    // at every change. A step taken in a frame is not taken again in that frame.
    enum Phase { None, FadingOut, Swap, FadingIn, Finishing }
    Phase m_Phase;
    int m_SteppedFrame;

    public bool Transitioning => m_Transitioning;

    protected override void OnStart() => ChangeMusic();

    protected override void OnUpdate()
    {
        if (MusicPlayer.Exists() && !MusicPlayer.IsPlaying) ChangeMusic();
        if (m_Phase != Phase.None && Clock.FrameCount > m_SteppedFrame) StepChange();
    }

    protected override void OnDisable() => EndChange();

    /// <summary>Fades to the next clip; a change already under way goes on undisturbed.</summary>
    public void ChangeMusic()
    {
        // Nothing to play: no change, rather than a shuffle bag of nothing failing every frame.
        if (m_Transitioning || !MusicPlayer.Exists() || Music == null || Music.Length == 0) return;
        m_Transitioning = true;
        m_Phase = Phase.FadingOut;
        StepChange();
    }

    void EndChange()
    {
        m_Phase = Phase.None;
        m_Transitioning = false;
    }

    void StepChange()
    {
        m_SteppedFrame = Clock.FrameCount;
        var player = MusicPlayer;
        if (!player.Exists())
        {
            EndChange();
            return;
        }
        switch (m_Phase)
        {
            case Phase.FadingOut:
                if (player.Volume > 0.05f) player.Volume -= player.Volume * Clock.DeltaTime * FadeEase;
                else
                {
                    player.Volume = 0f;
                    m_Phase = Phase.Swap;
                }
                break;
            case Phase.Swap:
                if (Music == null || Music.Length == 0)
                {
                    EndChange();
                    return;
                }
                var bag = m_RandomArrayIndex ??= new RandomArrayIndex(Music.Length);
                if (bag.Count != Music.Length) bag.Resize(Music.Length, RandomArrayIndex.ResizeExtrasMode.Unused);
                player.Clip = Music[bag.Advance];
                player.Play();
                m_Phase = Phase.FadingIn;
                goto case Phase.FadingIn;
            case Phase.FadingIn:
                if (player.Volume < 0.95f) player.Volume += (1f - player.Volume) * Clock.DeltaTime * FadeEase;
                else
                {
                    player.Volume = 1f;
                    m_Phase = Phase.Finishing;
                }
                break;
            case Phase.Finishing:
                EndChange();
                break;
        }
    }
}

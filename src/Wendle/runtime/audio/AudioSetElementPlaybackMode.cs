/*
 * Two playback choices, with PlayOnce as the value an unset field holds.
 */
namespace WendleAudio;

public enum AudioSetElementPlaybackMode
{
    PlayOnce = 0,
    Loop = 1,
}

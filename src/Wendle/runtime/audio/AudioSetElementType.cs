/*
 * Two kinds of element source, with AudioClip as the value an unset field holds.
 */
namespace WendleAudio;

public enum AudioSetElementType
{
    AudioClip = 0,
    AudioSource = 1,
}

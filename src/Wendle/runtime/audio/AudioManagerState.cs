/*
 * Gates AudioManager's instance lookup; once set, Quit holds until the static reset restores
 * Unknown.
 */
namespace WendleAudio;

public enum AudioManagerState
{
    Unknown = 0,
    Quit = 1,
}

/*
 * Each run picks one index, from the shuffle in m_Bag or from CurrentIndex, and hands that clip to
 * the audio manager; a null or empty list plays nothing.
 */
using Engine;
using WendleAudio;
using WendleUtils;

namespace Dwellton.FSM;

/// <summary>Plays clips of a list on pooled players, in turn or shuffled.</summary>
public class SA_PlayAudioSetManager : StateAction
{
    [Serialized] AudioClip[]? m_Audio;
    public bool PlayRandom;

    RandomArrayIndex? m_Bag;

    public AudioClip[]? Audio { get => m_Audio; set => m_Audio = value; }
    public int CurrentIndex { get; set; }

    public override void Run()
    {
        var clips = m_Audio;
        if (clips == null || clips.Length == 0) return;
        int index;
        if (PlayRandom)
        {
            m_Bag ??= new RandomArrayIndex(clips.Length);
            index = m_Bag.Next;
        }
        else
        {
            index = CurrentIndex < clips.Length ? CurrentIndex : 0;
            // Stored for the next run, so three clips play as 0, 1, 2, 0.
            CurrentIndex = index + 1 >= clips.Length ? 0 : index + 1;
        }
        // The bag keeps the length it was built with, so its index is checked against the present
        // list.
        if (index >= 0 && index < clips.Length) AudioManager.Instance?.Play(clips[index]);
    }
}

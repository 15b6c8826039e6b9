/*
 * Run only writes GoToVolume into the fader as its new target; without a live fader nothing
 * happens.
 */
using Dwellton.Utils;

namespace Dwellton.FSM;

/// <summary>Sets the volume a fader eases toward.</summary>
public class SA_SetGoToVolumeLerpAudioSourceVolume : StateAction
{
    public LerpAudioSourceVolume? LerpAudioSourceVolume;
    public float GoToVolume;

    public override void Run()
    {
        if (Lookup.Alive(LerpAudioSourceVolume) is { } fader) fader.GoToVolume = GoToVolume;
    }
}
